/*
 * Compiles one fragment shader when constructed and offers its handle to whoever draws a finished
 * picture. The caller binds that picture as texture0 and wraps the draw in Raylib's shader mode,
 * as QualityProbe does when it copies its view to the screen-sized target. Construction and
 * disposal both need the window's GL context to be open.
 */
using RL = Raylib_cs;

namespace LapRacer.Engine.Raylib;

/// <summary>
/// Smooths the stair-steps of polygon edges in a finished picture: where the brightness around a pixel changes
/// sharply it blends a few samples along the edge's direction, and leaves flat areas alone.
/// </summary>
internal sealed class EdgeSmoothingShader : IDisposable
{
    /// <summary>
    /// The edge threshold is 12% of the brightest green, but at least 0.04: a neighbourhood peaking
    /// at 1.0 needs a difference of 0.12, and one peaking below about 0.33 needs 0.04. The weights
    /// 0.25 + 2 * 0.375 add up to 1, so blending keeps overall brightness.
    /// </summary>
    const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            // Unfiltered reads of the pixel and its four neighbours only: on software GL each read costs, a
            // filtered one several, and a branch saves nothing since neighbouring pixels run together.
            ivec2 size = textureSize(texture0, 0);
            ivec2 p = ivec2(fragTexCoord * vec2(size));
            vec3 m = texelFetch(texture0, p, 0).rgb;
            vec3 n = texelFetch(texture0, min(p + ivec2(0, 1), size - 1), 0).rgb;
            vec3 s = texelFetch(texture0, max(p - ivec2(0, 1), ivec2(0)), 0).rgb;
            vec3 e = texelFetch(texture0, min(p + ivec2(1, 0), size - 1), 0).rgb;
            vec3 w = texelFetch(texture0, max(p - ivec2(1, 0), ivec2(0)), 0).rgb;
            // Green carries most of the brightness: enough to find edges.
            float lo = min(m.g, min(min(n.g, s.g), min(e.g, w.g)));
            float hi = max(m.g, max(max(n.g, s.g), max(e.g, w.g)));
            float edge = step(max(0.04, hi * 0.12), hi - lo);
            // Blend along the edge, across the weaker of the two brightness gradients: a stair-step turns into a
            // ramp, a straight edge stays as it is.
            vec3 along = abs(n.g - s.g) > abs(e.g - w.g) ? e + w : n + s;
            finalColor = vec4(mix(m, 0.25 * m + 0.375 * along, edge), 1.0);
        }
        """;

    /// <summary>
    /// A null vertex source selects Raylib's default vertex shader, which supplies fragTexCoord.
    /// </summary>
    public readonly RL.Shader shader = RL.Raylib.LoadShaderFromMemory(null, Fragment);

    public void Dispose() => RL.Raylib.UnloadShader(shader);
}
