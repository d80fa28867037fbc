/*
 * Compiles a small lit shader and feeds it the scene's light and fog. The constructor builds the
 * program, which needs an open graphics context; the caller puts the shader into a material and
 * calls SetScene before drawing each view, because the eye position is one of the uniforms. The
 * values stay in the program until the next call.
 */
using System.Numerics;
using LapRacer.Engine;
using RL = Raylib_cs;

/// <summary>
/// The naive loop's shader, a straightforward lit one: sun and ambient light per vertex; vertex colour, texture and
/// distance fog per pixel. Kept apart from the engine's own so the yardstick stays put when that one gets cheaper.
/// </summary>
sealed class NaiveLitShader : IDisposable
{
    /// <summary>
    /// Raylib finds the vertex attributes, mvp, matModel and matNormal by these names and fills
    /// them in DrawMesh, so renaming one cuts it off. Ambient light is scaled by 1.0 on a face
    /// looking up, 0.8 on a wall and 0.6 on one looking down.
    /// </summary>
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 viewPosition;
        uniform float unlit;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragLight;
        out float fragDistance;
        void main()
        {
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            float sun = max(dot(n, -sunDirection), 0.0);
            // A little more ambient on faces turned to the sky keeps shadowed sides from going flat.
            fragLight = mix(ambient * (0.8 + 0.2 * n.y) + sunColor * sun, vec3(1.0), unlit);
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragDistance = length(viewPosition - position);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Fog grows linearly over fogRange: from 400 to 1000, a point at 700 is half fog. The lower
    /// bound of 0.001 prevents a division by zero when both ends are equal.
    /// </summary>
    const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragLight;
        in float fragDistance;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 emission;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 rgb = base.rgb * fragLight + emission;
            float fog = clamp((fragDistance - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(rgb, fogColor, fog), base.a);
        }
        """;

    public readonly RL.Shader shader;

    public NaiveLitShader() => shader = RL.Raylib.LoadShaderFromMemory(Vertex, Fragment);

    public void SetScene(RenderEnvironment env, Vector3 eye, float drawDistance, bool fog)
    {
        // The vertex shader uses this in a dot product without normalizing it, so it must have
        // length one here.
        Vec3("sunDirection", Vector3.Normalize(env.sunDirection));
        Vec3("sunColor", Rgb(env.sunColor));
        Vec3("ambient", Rgb(env.ambientLight));
        Vec3("viewPosition", eye);
        Vec3("fogColor", Rgb(env.fogColor));
        Vec3("emission", Vector3.Zero);
        RL.Raylib.SetShaderValue(shader, RL.Raylib.GetShaderLocation(shader, "unlit"), 0f, RL.ShaderUniformDataType.Float);
        // A draw distance of 1500 caps the fog's start at 1200 and its end at 1500. Without fog
        // the range lies so far out that the factor clamps to 0.
        var range = fog
            ? new Vector2(Math.Min(env.fogStartDistance, drawDistance * 0.8f), Math.Min(env.fogEndDistance, drawDistance))
            : new Vector2(1e9f, 2e9f);
        RL.Raylib.SetShaderValue(shader, RL.Raylib.GetShaderLocation(shader, "fogRange"), range, RL.ShaderUniformDataType.Vec2);
    }

    static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);
    void Vec3(string name, Vector3 v) => RL.Raylib.SetShaderValue(shader, RL.Raylib.GetShaderLocation(shader, name), v, RL.ShaderUniformDataType.Vec3);

    public void Dispose() => RL.Raylib.UnloadShader(shader);
}
