using System.Numerics;
using RL = Raylib_cs;

namespace LapRacer.Engine.Raylib;

/// <summary>
/// Draws the host's 3D world: every enabled camera in order (those with a target texture first), each clearing to
/// its sky or colour and then drawing the meshes, line ribbons, particles and world text of the layers it sees.
/// The screen's cameras draw offscreen at the quality level's resolution scale and are stretched to the window,
/// through the edge-smoothing pass where the level asks for it.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    readonly GameHost host;
    readonly ITextureSource textures;
    readonly MeshCache meshes = new();
    readonly LitShader lit = new();
    // Most meshes have no picture: their program skips the texture read that every pixel of the other pays.
    readonly LitShader plain = new(textured: false);
    LitShader? bound;
    readonly WorldTextCache worldText = new();
    readonly EdgeSmoothingShader smoothing = new();
    readonly DriverFlush driver = new();
    // Measured on software GL, handing a view over in pieces took about 1 ms off a race frame. The first piece is
    // small, so the rasteriser starts early and has finished it by the next hand-over (a hand-over waits while
    // the driver still holds two pieces). Each hand-over costs too: later pieces are at least 8000 triangles and
    // as many as all before them, so a dense view is handed over only a few times.
    const int FirstPieceTriangles = 2000, PieceTriangles = 8000;
    int trianglesSent, nextHandOver;
    RL.RenderTexture2D scaled;
    QualityProbe? probe;
    // The camera being drawn, for levels of detail.
    Vector3 viewEye;
    Matrix4x4 viewProjection;
    bool viewIsMap;
    int frame;

    /// <summary>Meshes drawn in the last frame, all cameras together (for benches and tests).</summary>
    public int DrawCalls { get; private set; }
    public int TrianglesDrawn { get; private set; }

    public SceneRenderer(GameHost host, ITextureSource textures)
    {
        this.host = host;
        this.textures = textures;
    }

    /// <summary>Draws all cameras; call between BeginDrawing and the UI.</summary>
    public void Draw()
    {
        frame++;
        DrawCalls = TrianglesDrawn = 0;
        var r = host.Rendering;
        int w = RL.Raylib.GetScreenWidth(), h = RL.Raylib.GetScreenHeight();
        var cameras = r.CamerasInDrawOrder();
        if (cameras.Count == 0 || !cameras.Exists(c => c.targetTexture is null)) RL.Raylib.ClearBackground(RL.Color.Black);

        float scale = r.Quality.resolutionScale;
        bool smooth = r.Quality.smoothEdges;
        bool useScaled = scale < 0.999f || smooth;
        if (useScaled) EnsureScaledTarget(Math.Max(1, (int)(w * scale)), Math.Max(1, (int)(h * scale)));

        // Text textures are made before any camera pass: making one switches render targets.
        for (int i = 0; i < r.Texts.Count; i++)
        {
            var t = r.Texts[i];
            if (!string.IsNullOrEmpty(t.text)) worldText.Get(t.text, t.color, t.background, frame);
        }

        bool drewScreen = false;
        foreach (var cam in cameras)
        {
            if (cam.targetTexture is { } target)
            {
                bool once = cam.frameInterval == Camera.DrawOnce;
                if (!once && cam.frameInterval > 1 && frame % cam.frameInterval != 0 && textures.HasRenderTarget(target)) continue;
                var rt = textures.RenderTarget(target);
                RL.Raylib.BeginTextureMode(rt);
                DrawCamera(cam, rt.Texture.Width, rt.Texture.Height);
                RL.Raylib.EndTextureMode();
                if (once) cam.enabled = false;
                continue;
            }
            if (useScaled)
            {
                drewScreen = true;
                RL.Raylib.BeginTextureMode(scaled);
                DrawCamera(cam, scaled.Texture.Width, scaled.Texture.Height);
                RL.Raylib.EndTextureMode();
            }
            else DrawCamera(cam, w, h);
        }
        if (drewScreen)
        {
            var t = scaled.Texture;
            // The picture covers the screen: nothing under it to blend with.
            RL.Rlgl.DisableColorBlend();
            if (smooth) RL.Raylib.BeginShaderMode(smoothing.shader);
            RL.Raylib.DrawTexturePro(t, new RL.Rectangle(0, 0, t.Width, -t.Height), new RL.Rectangle(0, 0, w, h), Vector2.Zero, 0, RL.Color.White);
            if (smooth) RL.Raylib.EndShaderMode();
            RL.Rlgl.DrawRenderBatchActive();
            RL.Rlgl.EnableColorBlend();
        }
        if (frame % 120 == 0)
        {
            meshes.Sweep(frame);
            worldText.Sweep(frame);
        }
    }

    /// <summary>Times a standard view drawn as <paramref name="level"/> draws, at the size that
    /// <see cref="QualitySettings.MeasuringSize"/> gives (see <see cref="QualityProbe"/>).</summary>
    public double ProbeFrameMs(QualityLevel level)
    {
        var (w, h) = QualitySettings.MeasuringSize(host.Screen);
        return (probe ??= new QualityProbe(plain, smoothing)).MedianFrameMs(level, w, h);
    }

    void EnsureScaledTarget(int w, int h)
    {
        if (scaled.Id != 0 && scaled.Texture.Width == w && scaled.Texture.Height == h) return;
        if (scaled.Id != 0) RL.Raylib.UnloadRenderTexture(scaled);
        scaled = RL.Raylib.LoadRenderTexture(w, h);
        RL.Raylib.SetTextureFilter(scaled.Texture, RL.TextureFilter.Bilinear);
    }

    void DrawCamera(Camera cam, int width, int height)
    {
        var env = host.Rendering.environment;
        bool sky = cam.clearFlags == CameraClearFlags.Skybox;
        RL.Raylib.ClearBackground(RaylibConvert.ToRaylib(sky ? env.skyHorizonColor : cam.backgroundColor));

        float far = Math.Min(cam.farClipPlane, host.Rendering.Quality.drawDistance);
        var eye = cam.transform.position;
        var view = cam.worldToCameraMatrix;
        var proj = cam.ProjectionMatrix(height > 0 ? (float)width / height : 1f, far);
        var frustum = new Frustum(view * proj);

        var rlCam = new RL.Camera3D(eye, eye + cam.transform.forward, cam.transform.up, cam.fieldOfView, RL.CameraProjection.Perspective);
        RL.Raylib.BeginMode3D(rlCam);
        // BeginMode3D fixes near and far planes; our camera's own matrices replace its.
        RL.Rlgl.SetMatrixProjection(RaylibConvert.ToRaylib(proj));
        RL.Rlgl.SetMatrixModelView(RaylibConvert.ToRaylib(view));
        lit.SetScene(env, eye, far, fog: env.fog && !cam.orthographic);
        plain.SetScene(env, eye, far, fog: env.fog && !cam.orthographic);
        viewEye = eye;
        viewProjection = view * proj;
        viewIsMap = cam.orthographic;
        trianglesSent = 0;
        nextHandOver = FirstPieceTriangles;

        // Opaque meshes first, then the sky behind them where they left it showing, then see-through meshes over both.
        // Opaque pixels replace what is under them: blending them would read every one back for nothing.
        RL.Rlgl.DisableColorBlend();
        DrawRenderers(cam, frustum, seeThrough: false);
        Unbind();
        if (sky) DrawSky(cam, width, height, far);
        // The opaque world is rasterised while the see-through meshes and the UI are sent.
        HandOver();
        RL.Rlgl.EnableColorBlend();
        DrawRenderers(cam, frustum, seeThrough: true);
        var r = host.Rendering;
        for (int i = 0; i < r.Lines.Count; i++)
        {
            var line = r.Lines[i];
            if (!cam.Sees(line.gameObject.layer)) continue;
            DrawMesh(line.Ribbon, Matrix4x4.Identity, line.color, null, true, Color.black, frustum);
        }
        Unbind();
        for (int i = 0; i < r.Particles.Count; i++)
        {
            var burst = r.Particles[i];
            if (!cam.Sees(burst.gameObject.layer)) continue;
            var origin = burst.transform.position;
            for (int j = 0; j < burst.particles.Count; j++)
            {
                var p = burst.particles[j];
                float fade = 1f - p.age / p.lifetime;
                RL.Raylib.DrawCube(origin + p.offset, burst.size, burst.size, burst.size, RaylibConvert.ToRaylib(p.color.WithAlpha(p.color.a * fade)));
            }
        }
        for (int i = 0; i < r.Texts.Count; i++)
        {
            var text = r.Texts[i];
            if (!cam.Sees(text.gameObject.layer) || string.IsNullOrEmpty(text.text)) continue;
            DrawText(text, cam);
        }
        RL.Raylib.EndMode3D();
    }

    void DrawRenderers(Camera cam, in Frustum frustum, bool seeThrough)
    {
        var r = host.Rendering;
        for (int i = 0; i < r.Renderers.Count; i++)
        {
            var mr = r.Renderers[i];
            var go = mr.gameObject;
            var m = mr.sharedMaterial;
            var color = m?.color ?? Color.white;
            if (color.a < 1f != seeThrough || !cam.Sees(go.layer)) continue;
            var mesh = go.GetComponent<MeshFilter>()?.mesh;
            if (mesh is null) continue;
            DrawMesh(mesh, go.transform.localToWorldMatrix, color, m?.mainTexture, m?.unlit ?? false, m?.emission ?? Color.black, frustum,
                mr.minDrawDistance, mr.maxDrawDistance);
        }
    }

    /// <summary>
    /// The sky's gradient, from its top colour at the top of the view to the horizon colour at the bottom, on a
    /// quad just inside the far plane: drawn after the opaque world, the depth test skips every pixel the world
    /// already covers, where a gradient drawn first would be painted over.
    /// </summary>
    void DrawSky(Camera cam, int width, int height, float far)
    {
        var env = host.Rendering.environment;
        var t = cam.transform;
        float d = far * 0.995f;
        var up = t.up * (cam.orthographic ? cam.orthographicSize : MathF.Tan(cam.fieldOfView * MathF.PI / 360f) * d);
        var right = t.right * (up.Length() * (height > 0 ? (float)width / height : 1f));
        var centre = t.position + t.forward * d;
        var top = RaylibConvert.ToRaylib(env.skyTopColor);
        var bottom = RaylibConvert.ToRaylib(env.skyHorizonColor);
        RL.Rlgl.SetTexture(RL.Rlgl.GetTextureIdDefault());
        RL.Rlgl.Begin(RL.DrawMode.Quads);
        // Counter-clockwise as the camera sees it.
        SkyCorner(centre - right - up, bottom);
        SkyCorner(centre + right - up, bottom);
        SkyCorner(centre + right + up, top);
        SkyCorner(centre - right + up, top);
        RL.Rlgl.End();
        RL.Rlgl.SetTexture(0);
        // Drawn now, before the meshes that follow, which do not go through the batch.
        RL.Rlgl.DrawRenderBatchActive();
    }

    static void SkyCorner(Vector3 p, RL.Color c)
    {
        RL.Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        RL.Rlgl.TexCoord2f(0, 0);
        RL.Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    void DrawMesh(Mesh mesh, Matrix4x4 model, Color color, Texture? texture, bool unlit, Color emission, in Frustum frustum,
        float minDistance = 0f, float maxDistance = float.PositiveInfinity)
    {
        var e = meshes.Get(mesh, frame);
        if (e is null) return;
        var centre = Vector3.Transform(e.centre, model);
        float scale = MathF.Max(new Vector3(model.M11, model.M12, model.M13).Length(),
            MathF.Max(new Vector3(model.M21, model.M22, model.M23).Length(), new Vector3(model.M31, model.M32, model.M33).Length()));
        if (!frustum.Intersects(centre, e.radius * scale)) return;
        if (minDistance > 0f || maxDistance < float.PositiveInfinity)
        {
            // A map looks from afar: it draws the versions for the farthest distances.
            if (viewIsMap) { if (maxDistance < float.PositiveInfinity) return; }
            else
            {
                float nearest = MathF.Max(0f, Vector3.Distance(viewEye, centre) - e.radius * scale);
                float k = host.Rendering.Quality.detailScale;
                if (nearest < minDistance * k || nearest >= maxDistance * k) return;
            }
        }

        var shader = texture is null ? plain : lit;
        if (bound != shader)
        {
            bound?.End();
            shader.Begin();
            bound = shader;
        }
        uint tex = texture is null ? RL.Rlgl.GetTextureIdDefault() : textures.Texture(texture).Id;
        shader.Draw(e.gpu, model, viewProjection, RaylibConvert.ToRaylib(color), tex, unlit, emission);
        DrawCalls++;
        TrianglesDrawn += e.gpu.TriangleCount;
        trianglesSent += e.gpu.TriangleCount;
        if (trianglesSent >= nextHandOver) HandOver();
    }

    void HandOver()
    {
        driver.Flush();
        nextHandOver = Math.Max(trianglesSent + PieceTriangles, 2 * trianglesSent);
    }

    /// <summary>Lets Raylib's own batch draw again.</summary>
    void Unbind()
    {
        bound?.End();
        bound = null;
    }

    void DrawText(TextMesh text, Camera cam)
    {
        var tex = worldText.Get(text.text, text.color, text.background, frame);
        var t = text.transform;
        var s = t.lossyScale;
        float h = text.characterSize * s.Y;
        float w = h * tex.Width / Math.Max(1, tex.Height);
        if (text.maxWidth > 0 && w > text.maxWidth * s.X)
        {
            h *= text.maxWidth * s.X / w;
            w = text.maxWidth * s.X;
        }
        var right = text.billboard ? cam.transform.right : t.right;
        var up = text.billboard ? cam.transform.up : t.up;
        var c = t.position;
        var r = right * (w / 2f); var u = up * (h / 2f);

        RL.Rlgl.SetTexture(tex.Id);
        RL.Rlgl.Begin(RL.DrawMode.Quads);
        RL.Rlgl.Color4ub(255, 255, 255, 255);
        // Counter-clockwise as the reader sees it; the texture is stored upside down, so v runs bottom to top.
        Corner(c - r - u, 0, 0);
        Corner(c + r - u, 1, 0);
        Corner(c + r + u, 1, 1);
        Corner(c - r + u, 0, 1);
        RL.Rlgl.End();
        RL.Rlgl.SetTexture(0);
    }

    static void Corner(Vector3 p, float u, float v)
    {
        RL.Rlgl.TexCoord2f(u, v);
        RL.Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public void Dispose()
    {
        meshes.Dispose();
        worldText.Dispose();
        if (scaled.Id != 0) RL.Raylib.UnloadRenderTexture(scaled);
        probe?.Dispose();
        smoothing.Dispose();
        plain.Dispose();
        lit.Dispose();
    }
}
