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
        vec3 at(vec2 offset) { return texture(texture0, fragTexCoord + offset * texel).rgb; }
        void main()
        {
            // Unfiltered reads of the pixel and its four neighbours: on software GL a filtered read costs several.
            // Green carries most of the brightness: enough to find edges.
            ivec2 size = textureSize(texture0, 0);
            ivec2 p = ivec2(fragTexCoord * vec2(size));
            vec3 m = texelFetch(texture0, p, 0).rgb;
            float n = texelFetch(texture0, min(p + ivec2(0, 1), size - 1), 0).g;
            float s = texelFetch(texture0, max(p - ivec2(0, 1), ivec2(0)), 0).g;
            float e = texelFetch(texture0, min(p + ivec2(1, 0), size - 1), 0).g;
            float w = texelFetch(texture0, max(p - ivec2(1, 0), ivec2(0)), 0).g;
            float lo = min(m.g, min(min(n, s), min(e, w)));
            float hi = max(m.g, max(max(n, s), max(e, w)));
            if (hi - lo < max(0.04, hi * 0.12)) { finalColor = vec4(m, 1.0); return; }
            // The direction along the edge: across the brightness gradient.
            vec2 dir = vec2(n - s, w - e);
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
