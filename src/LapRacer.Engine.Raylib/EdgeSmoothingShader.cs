using System.Numerics;
using RL = Raylib_cs;

namespace LapRacer.Engine.Raylib;

/// <summary>
/// Smooths the stair-steps of polygon edges in a finished picture: where the brightness around a pixel changes
/// sharply it blends a few samples along the edge's direction, and leaves flat areas alone.
/// </summary>
internal sealed class EdgeSmoothingShader : IDisposable
{
    const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec2 texel;
        out vec4 finalColor;
        float luma(vec3 c) { return dot(c, vec3(0.299, 0.587, 0.114)); }
        vec3 at(vec2 offset) { return texture(texture0, fragTexCoord + offset * texel).rgb; }
        void main()
        {
            vec3 m = at(vec2(0.0));
            float lm = luma(m);
            float a = luma(at(vec2(-1.0, -1.0))), b = luma(at(vec2(1.0, -1.0)));
            float c = luma(at(vec2(-1.0, 1.0))), d = luma(at(vec2(1.0, 1.0)));
            float lo = min(lm, min(min(a, b), min(c, d)));
            float hi = max(lm, max(max(a, b), max(c, d)));
            if (hi - lo < max(0.05, hi * 0.15)) { finalColor = vec4(m, 1.0); return; }
            // The direction along the edge: across the brightness gradient of the four corners.
            vec2 dir = vec2((c + d) - (a + b), (a + c) - (b + d));
            float damp = max((a + b + c + d) * 0.03, 1.0 / 128.0);
            dir = clamp(dir / (min(abs(dir.x), abs(dir.y)) + damp), -6.0, 6.0);
            vec3 near = 0.5 * (at(dir * -0.17) + at(dir * 0.17));
            vec3 far = 0.5 * near + 0.25 * (at(dir * -0.5) + at(dir * 0.5));
            float lf = luma(far);
            // A far sample that leaves the local range crossed another edge: keep the near blend.
            finalColor = vec4(lf < lo || lf > hi ? near : far, 1.0);
        }
        """;

    public readonly RL.Shader shader;
    readonly int texel;

    public EdgeSmoothingShader()
    {
        shader = RL.Raylib.LoadShaderFromMemory(null, Fragment);
        texel = RL.Raylib.GetShaderLocation(shader, "texel");
    }

    public void SetSize(int width, int height)
        => RL.Raylib.SetShaderValue(shader, texel, new Vector2(1f / width, 1f / height), RL.ShaderUniformDataType.Vec2);

    public void Dispose() => RL.Raylib.UnloadShader(shader);
}
