using System.Numerics;
using RL = Raylib_cs;

namespace LapRacer.Engine.Raylib;

/// <summary>The mesh shader: one directional sun, ambient light, vertex colour, optional texture and distance fog.</summary>
internal sealed class LitShader : IDisposable
{
    // Light, fog and the material's colour are all worked out per vertex and blended across each triangle: on
    // software GL every value handed from the vertex to the pixel stage costs set-up work per triangle and
    // per pixel, and the pixel stage runs for every pixel. The meshes are low-poly with flat faces or gently
    // curved ground, where this looks the same as per-pixel light. A textured mesh hands over what multiplies
    // its texture and what is added after; an untextured one its finished colour.
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 viewPosition;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 emission;
        uniform float unlit;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragAdd;
        void main()
        {
            vec3 position = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            float sun = max(dot(n, -sunDirection), 0.0);
            // A little more ambient on faces turned to the sky keeps shadowed sides from going flat.
            vec3 light = mix(ambient * (0.8 + 0.2 * n.y) + sunColor * sun, vec3(1.0), unlit);
            float fog = clamp((length(viewPosition - position) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            vec4 base = colDiffuse * vertexColor;
            // mix(picture * base * light + emission, fog colour, fog), split into what multiplies the picture and what is added.
            fragColor = vec4(base.rgb * light * (1.0 - fog), base.a);
            fragAdd = emission * (1.0 - fog) + fogColor * fog;
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string TexturedFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragAdd;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 picture = texture(texture0, fragTexCoord);
            finalColor = vec4(picture.rgb * fragColor.rgb + fragAdd, picture.a * fragColor.a);
        }
        """;

    const string PlainFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    public readonly RL.Shader shader;
    readonly int sunDirection, sunColor, ambient, viewPosition, fogColor, fogRange, unlit, emission;
    readonly int mvp, matModel, matNormal, colDiffuse, texture0;
    // What the program holds now, so a draw sends only what changed.
    float unlitSent = -1f;
    Vector3 emissionSent = new(float.NaN);
    Vector4 colorSent = new(float.NaN);

    /// <param name="textured">False leaves the texture out: for meshes without a picture, whose pixels then skip the read.</param>
    public LitShader(bool textured = true)
    {
        shader = textured
            ? RL.Raylib.LoadShaderFromMemory(Vertex, TexturedFragment)
            // Without a picture the two parts are added per vertex, leaving one value to blend.
            : RL.Raylib.LoadShaderFromMemory(Vertex.Replace("gl_Position", "fragColor.rgb += fragAdd;\n    gl_Position"), PlainFragment);
        sunDirection = Loc("sunDirection"); sunColor = Loc("sunColor"); ambient = Loc("ambient");
        viewPosition = Loc("viewPosition"); fogColor = Loc("fogColor"); fogRange = Loc("fogRange");
        unlit = Loc("unlit"); emission = Loc("emission");
        mvp = Loc("mvp"); matModel = Loc("matModel"); matNormal = Loc("matNormal"); colDiffuse = Loc("colDiffuse"); texture0 = Loc("texture0");
    }

    int Loc(string name) => RL.Raylib.GetShaderLocation(shader, name);

    public void SetScene(RenderEnvironment env, Vector3 eye, float drawDistance, bool fog)
    {
        Vec3(sunDirection, Mathf.Normalized(env.sunDirection));
        Vec3(sunColor, Rgb(env.sunColor));
        Vec3(ambient, Rgb(env.ambientLight));
        Vec3(viewPosition, eye);
        Vec3(fogColor, Rgb(env.fogColor));
        // Without fog the range starts past everything drawn; with it, it ends no later than the draw distance.
        var range = fog
            ? new Vector2(Math.Min(env.fogStartDistance, drawDistance * 0.8f), Math.Min(env.fogEndDistance, drawDistance))
            : new Vector2(1e9f, 2e9f);
        RL.Raylib.SetShaderValue(shader, fogRange, range, RL.ShaderUniformDataType.Vec2);
    }

    // Raylib's DrawMesh binds and unbinds the program, the textures and the vertex array around every mesh, and
    // each uniform set through it switches programs twice; on software GL those changes cost more than drawing
    // a small mesh. Draws between Begin and End keep everything bound and send only what changed.

    /// <summary>Binds the program for <see cref="Draw"/>; nothing may go through Raylib's own batch until <see cref="End"/>.</summary>
    public unsafe void Begin()
    {
        RL.Rlgl.EnableShader(shader.Id);
        RL.Rlgl.ActiveTextureSlot(0);
        int slot = 0;
        RL.Rlgl.SetUniform(texture0, &slot, (int)RL.ShaderUniformDataType.Int, 1);
        colorSent = new(float.NaN);
    }

    /// <summary>
    /// One mesh with its model matrix (row vectors, as the engine keeps them), under <paramref name="viewProjection"/>.
    /// </summary>
    public unsafe void Draw(in RL.Mesh mesh, in Matrix4x4 model, in Matrix4x4 viewProjection, RL.Color color, uint texture, bool isUnlit, Color emissionColor)
    {
        // Always bound: a texture uploaded since the last draw leaves none bound, and binding the one bound is free.
        RL.Rlgl.EnableTexture(texture);
        float u = isUnlit ? 1f : 0f;
        if (u != unlitSent)
        {
            RL.Rlgl.SetUniform(unlit, &u, (int)RL.ShaderUniformDataType.Float, 1);
            unlitSent = u;
        }
        var e = Rgb(emissionColor);
        if (e != emissionSent)
        {
            RL.Rlgl.SetUniform(emission, &e, (int)RL.ShaderUniformDataType.Vec3, 1);
            emissionSent = e;
        }
        var c = new Vector4(color.R, color.G, color.B, color.A) / 255f;
        if (c != colorSent)
        {
            RL.Rlgl.SetUniform(colDiffuse, &c, (int)RL.ShaderUniformDataType.Vec4, 1);
            colorSent = c;
        }
        // The program reads column-vector matrices; the normal matrix is the model's inverse transposed, which
        // for row vectors is the plain inverse.
        RL.Rlgl.SetUniformMatrix(matModel, Matrix4x4.Transpose(model));
        Matrix4x4.Invert(model, out var inverse);
        RL.Rlgl.SetUniformMatrix(matNormal, inverse);
        RL.Rlgl.SetUniformMatrix(mvp, Matrix4x4.Transpose(model * viewProjection));
        RL.Rlgl.EnableVertexArray(mesh.VaoId);
        RL.Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
    }

    public void End()
    {
        RL.Rlgl.DisableVertexArray();
        RL.Rlgl.DisableTexture();
        RL.Rlgl.DisableShader();
    }

    static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);
    void Vec3(int loc, Vector3 v) => RL.Raylib.SetShaderValue(shader, loc, v, RL.ShaderUniformDataType.Vec3);

    public void Dispose() => RL.Raylib.UnloadShader(shader);
}
