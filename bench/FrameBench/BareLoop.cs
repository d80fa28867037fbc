/*
 * Draws a loaded scene straight through Raylib from a snapshot taken once. The constructor copies
 * the host's full-detail meshes into GPU buffers of its own and turns the cameras into ready
 * matrices and render targets; Frame then draws each mesh in each view, with no culling or
 * sorting. Build it while the window is open and dispose it before the window closes, since its
 * meshes, textures and shader belong to that graphics context.
 */
using System.Numerics;
using LapRacer.Engine;
using LapRacer.Engine.Raylib;
using RL = Raylib_cs;

/// <summary>
/// The same meshes and cameras as the engine frame, drawn with plain Raylib calls and the same shader: the floor
/// the engine's own overhead is measured against.
/// </summary>
sealed class BareLoop : IDisposable
{
    readonly List<(RL.Mesh mesh, Matrix4x4 model, RL.Color color)> items = new();
    readonly List<(Matrix4x4 view, Matrix4x4 proj, Vector3 eye, RL.RenderTexture2D? target, RL.Color clear)> views = new();
    readonly NaiveLitShader lit = new();
    RL.Material material;
    readonly RenderEnvironment env;
    public int Triangles { get; private set; }

    public unsafe BareLoop(GameHost host)
    {
        env = host.Rendering.environment;
        material = RL.Raylib.LoadMaterialDefault();
        material.Shader = lit.shader;
        foreach (var r in host.Rendering.Renderers)
        {
            // Every mesh once, in full detail: the far versions that stand in for detailed ones are left out.
            if (r.minDrawDistance > 0) continue;
            var src = r.GetComponent<MeshFilter>()!.mesh!;
            var m = new RL.Mesh(src.vertices.Length, src.triangleCount);
            m.AllocVertices(); m.AllocNormals(); m.AllocTexCoords(); m.AllocIndices();
            src.vertices.AsSpan().CopyTo(m.VerticesAs<Vector3>());
            src.normals.AsSpan().CopyTo(m.NormalsAs<Vector3>());
            src.uv.AsSpan().CopyTo(m.TexCoordsAs<Vector2>());
            src.triangles.AsSpan().CopyTo(m.IndicesAs<ushort>());
            // The upload writes the buffer ids into m, so it must come before the struct is copied
            // into the list.
            RL.Raylib.UploadMesh(ref m, false);
            items.Add((m, Matrix4x4.Transpose(r.transform.localToWorldMatrix), RaylibConvert.ToRaylib(r.sharedMaterial!.color)));
        }
        foreach (var cam in host.Rendering.CamerasInDrawOrder())
        {
            RL.RenderTexture2D? target = cam.targetTexture is { } t ? RL.Raylib.LoadRenderTexture(t.width, t.height) : null;
            // The cast comes before the division, as whole numbers would turn 1280 / 720 into 1
            // instead of 1.78.
            float aspect = target is { } rt ? (float)rt.Texture.Width / rt.Texture.Height : (float)RL.Raylib.GetScreenWidth() / RL.Raylib.GetScreenHeight();
            views.Add((Matrix4x4.Transpose(cam.worldToCameraMatrix), Matrix4x4.Transpose(cam.ProjectionMatrix(aspect, cam.farClipPlane)),
                cam.transform.position, target, RaylibConvert.ToRaylib(cam.backgroundColor)));
        }
    }

    public unsafe void Frame()
    {
        // Summed over the views of one frame, so a mesh drawn in two views counts twice.
        Triangles = 0;
        RL.Raylib.BeginDrawing();
        foreach (var v in views)
        {
            if (v.target is { } rt) RL.Raylib.BeginTextureMode(rt);
            RL.Raylib.ClearBackground(v.clear);
            RL.Raylib.BeginMode3D(new RL.Camera3D(v.eye, Vector3.Zero, Vector3.UnitY, 60, RL.CameraProjection.Perspective));
            // BeginMode3D has just loaded matrices of its own, so these two calls must follow it
            // to put the camera's in their place.
            RL.Rlgl.SetMatrixProjection(v.proj);
            RL.Rlgl.SetMatrixModelView(v.view);
            // The eye differs per view, so the uniforms are set again for each; fog is left out
            // when drawing to a texture.
            lit.SetScene(env, v.eye, 1500, fog: v.target is null);
            foreach (var (mesh, model, color) in items)
            {
                material.Maps[0].Color = color;
                RL.Raylib.DrawMesh(mesh, material, model);
                Triangles += mesh.TriangleCount;
            }
            RL.Raylib.EndMode3D();
            if (v.target is not null) RL.Raylib.EndTextureMode();
        }
        RL.Raylib.EndDrawing();
    }

    public void Dispose()
    {
        foreach (var (mesh, _, _) in items) RL.Raylib.UnloadMesh(mesh);
        foreach (var v in views) if (v.target is { } rt) RL.Raylib.UnloadRenderTexture(rt);
        lit.Dispose();
    }
}
