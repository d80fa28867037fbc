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
        // Green carries most of the brightness: enough to find edges.
        vec3 at(vec2 offset) { return texture(texture0, fragTexCoord + offset * texel).rgb; }
        void main()
        {
            vec3 m = at(vec2(0.0));
            // Samples between pixels: each corner reads the mean of four, so four reads cover the 3 x 3 around.
            float a = at(vec2(-0.5, -0.5)).g, b = at(vec2(0.5, -0.5)).g;
            float c = at(vec2(-0.5, 0.5)).g, d = at(vec2(0.5, 0.5)).g;
            float lo = min(m.g, min(min(a, b), min(c, d)));
            float hi = max(m.g, max(max(a, b), max(c, d)));
            if (hi - lo < max(0.04, hi * 0.12)) { finalColor = vec4(m, 1.0); return; }
            // The direction along the edge: across the brightness gradient of the four corners.
            vec2 dir = vec2((c + d) - (a + b), (a + c) - (b + d));
            dir = clamp(dir / (min(abs(dir.x), abs(dir.y)) + 0.02), -3.0, 3.0);
            finalColor = vec4(0.5 * (at(dir * -0.25) + at(dir * 0.25)), 1.0);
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
