using System.Diagnostics;
using System.Numerics;
using RL = Raylib_cs;

namespace LapRacer.Engine.Raylib;

/// <summary>
/// Times a few frames of a standard view (a hilly lit ground about as heavy as a track seen from a car) drawn
/// the way a quality level draws the world, so a first run can pick the level this machine keeps smooth. The
/// player sees a dark screen for the moment it takes.
/// </summary>
internal sealed class QualityProbe : IDisposable
{
    const int Chunks = 8, Cells = 12, Frames = 8, Warmup = 2;
    const float ChunkSize = 40f;
    readonly MeshCache meshes = new();
    readonly List<Mesh> ground = new();
    readonly LitShader lit;
    readonly EdgeSmoothingShader smoothing;
    readonly RenderEnvironment environment = new();
    int frame;

    public QualityProbe(LitShader lit, EdgeSmoothingShader smoothing)
    {
        this.lit = lit;
        this.smoothing = smoothing;
        for (int cx = 0; cx < Chunks; cx++)
            for (int cz = 0; cz < Chunks; cz++)
                ground.Add(Chunk(cx, cz));
    }

    static Mesh Chunk(int cx, int cz)
    {
        var mesh = MeshBuilder.Plane(ChunkSize, ChunkSize, Cells, Cells, new Color(0.35f, 0.6f, 0.3f));
        var v = mesh.vertices;
        for (int i = 0; i < v.Length; i++)
        {
            float x = v[i].X + (cx - Chunks / 2 + 0.5f) * ChunkSize, z = v[i].Z + (cz + 0.5f) * ChunkSize;
            v[i] = new Vector3(x, 4f * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.04f) + 0.02f * z, z);
        }
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>The median time of the frames after a short warm-up, in milliseconds, from the start of the
    /// frame until its pixels are finished (the wait for the display is left out). The view is finished in a
    /// picture of <paramref name="width"/> by <paramref name="height"/> standing in for the screen, which may be
    /// larger than the window.</summary>
    public double MedianFrameMs(QualityLevel level, int width, int height)
    {
        int w = Math.Max(1, width), h = Math.Max(1, height);
        var screen = RL.Raylib.LoadRenderTexture(w, h);
        // As the renderer does: a picture of its own, copied to the screen, only to scale or smooth it.
        bool copied = level.resolutionScale < 0.999f || level.smoothEdges;
        var target = copied ? RL.Raylib.LoadRenderTexture(Math.Max(1, (int)(w * level.resolutionScale)), Math.Max(1, (int)(h * level.resolutionScale))) : screen;
        if (copied) RL.Raylib.SetTextureFilter(target.Texture, RL.TextureFilter.Bilinear);
        var times = new List<double>();
        for (int i = 0; i < Frames + Warmup; i++)
        {
            long start = Stopwatch.GetTimestamp();
            RL.Raylib.BeginDrawing();
            DrawView(target, level.drawDistance);
            if (copied)
            {
                var t = target.Texture;
                RL.Raylib.BeginTextureMode(screen);
                RL.Rlgl.DisableColorBlend();
                if (level.smoothEdges) RL.Raylib.BeginShaderMode(smoothing.shader);
                RL.Raylib.DrawTexturePro(t, new RL.Rectangle(0, 0, t.Width, -t.Height), new RL.Rectangle(0, 0, w, h), Vector2.Zero, 0, RL.Color.White);
                if (level.smoothEdges) RL.Raylib.EndShaderMode();
                RL.Raylib.EndTextureMode();
                RL.Rlgl.EnableColorBlend();
            }
            RL.Raylib.DrawRectangle(0, 0, RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight(), RL.Color.Black);
            WaitForPixels();
            if (i >= Warmup) times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            RL.Raylib.EndDrawing();
        }
        RL.Raylib.UnloadRenderTexture(screen);
        if (copied) RL.Raylib.UnloadRenderTexture(target);
        times.Sort();
        return times[times.Count / 2];
    }

    void DrawView(RL.RenderTexture2D target, float drawDistance)
    {
        frame++;
        RL.Raylib.BeginTextureMode(target);
        int w = target.Texture.Width, h = target.Texture.Height;
        RL.Raylib.ClearBackground(RaylibConvert.ToRaylib(environment.skyHorizonColor));
        RL.Raylib.DrawRectangleGradientV(0, 0, w, h, RaylibConvert.ToRaylib(environment.skyTopColor), RaylibConvert.ToRaylib(environment.skyHorizonColor));
        var eye = new Vector3(0, 6f, -2f);
        var forward = Vector3.Normalize(new Vector3(0, -0.12f, 1f));
        var view = Matrix4x4.CreateLookAt(eye, eye + forward, Vector3.UnitY);
        float far = Math.Min(drawDistance, 400f);
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(60f * MathF.PI / 180f, (float)w / h, 0.3f, far);
        RL.Raylib.BeginMode3D(new RL.Camera3D(eye, eye + forward, Vector3.UnitY, 60f, RL.CameraProjection.Perspective));
        RL.Rlgl.SetMatrixProjection(RaylibConvert.ToRaylib(proj));
        RL.Rlgl.SetMatrixModelView(RaylibConvert.ToRaylib(view));
        lit.SetScene(environment, eye, far, fog: true);
        var frustum = new Frustum(view * proj);
        // As the world draws: opaque, without blending.
        RL.Rlgl.DisableColorBlend();
        lit.Begin();
        foreach (var mesh in ground)
        {
            var e = meshes.Get(mesh, frame);
            if (e is null || !frustum.Intersects(e.centre, e.radius)) continue;
            lit.Draw(e.gpu, Matrix4x4.Identity, view * proj, RL.Color.White, RL.Rlgl.GetTextureIdDefault(), false, Color.black);
        }
        lit.End();
        RL.Rlgl.EnableColorBlend();
        RL.Raylib.EndMode3D();
        RL.Raylib.EndTextureMode();
    }

    /// <summary>Reading one pixel back makes the GL finish everything drawn before it.</summary>
    static unsafe void WaitForPixels()
    {
        RL.Rlgl.DrawRenderBatchActive();
        var pixel = RL.Rlgl.ReadScreenPixels(1, 1);
        RL.Raylib.MemFree(pixel);
    }

    public void Dispose() => meshes.Dispose();
}
