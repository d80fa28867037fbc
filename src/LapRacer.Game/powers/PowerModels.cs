using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Kit;
using LapRacer.Game.Tracks;

namespace LapRacer.Game.Powers;

/// <summary>
/// The power objects' meshes. Portals and spikes stand on a checkpoint facing the driving direction (+Z); the ramp
/// rises towards +Z so a car catching it from behind drives up and jumps off its high edge.
/// </summary>
public static class PowerModels
{
    public const float GateHalfWidth = 7.5f, GateTop = 4f;
    public const float RampWidth = 4.4f, RampLength = 8f, RampHeight = 1.2f;
    public const float SpikeWidth = 8f, SpikeDepth = 2.2f;

    static readonly Color post = new(0.22f, 0.24f, 0.3f);
    static readonly Color metal = new(0.86f, 0.88f, 0.92f);

    /// <summary>
    /// A gate across the road, its origin <paramref name="raise"/> above the road, since a portal stands on a
    /// checkpoint lifted that far: two posts, a lintel and a glowing ring of <paramref name="glow"/>.
    /// </summary>
    public static (Mesh frame, Mesh ring) Gate(float raise, Color glow)
    {
        float bottom = -raise, height = GateTop + 0.6f;
        var frame = MeshBuilder.Merge([
            (MeshBuilder.Box(new Vector3(0.7f, height, 0.7f)), Matrix4x4.CreateTranslation(-GateHalfWidth, bottom + height / 2f, 0), post),
            (MeshBuilder.Box(new Vector3(0.7f, height, 0.7f)), Matrix4x4.CreateTranslation(GateHalfWidth, bottom + height / 2f, 0), post),
            (MeshBuilder.Box(new Vector3(2 * GateHalfWidth + 0.7f, 0.6f, 0.8f)), Matrix4x4.CreateTranslation(0, bottom + GateTop + 0.3f, 0), post),
        ])[0];
        // A flattened torus filling the opening: it reads as a swirl the car drives into.
        var ring = MeshBuilder.Merge([
            (MeshBuilder.Torus(1f, 0.08f, 40, 8), Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateScale(GateHalfWidth - 0.6f, GateTop / 2f - 0.2f, 1f)
                * Matrix4x4.CreateTranslation(0, bottom + GateTop / 2f, 0), glow),
            (MeshBuilder.Torus(1f, 0.05f, 40, 6), Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateScale(GateHalfWidth - 2f, GateTop / 2f - 0.8f, 1f)
                * Matrix4x4.CreateTranslation(0, bottom + GateTop / 2f, 0), glow),
        ])[0];
        return (frame, ring);
    }

    /// <summary>A wedge standing on y = 0, low at the back (−Z), high at the front, with hazard stripes on the slope.</summary>
    public static Mesh Ramp()
    {
        var sink = new MeshSink("Ramp");
        float w = RampWidth / 2f, l = RampLength / 2f, h = RampHeight;
        var yellow = new Color(1f, 0.78f, 0.1f);
        var black = new Color(0.1f, 0.1f, 0.12f);
        var side = new Color(0.35f, 0.36f, 0.4f);
        const int stripes = 6;
        for (int i = 0; i < stripes; i++)
        {
            float z0 = -l + RampLength * i / stripes, z1 = -l + RampLength * (i + 1) / stripes;
            float y0 = h * i / stripes, y1 = h * (i + 1) / stripes;
            sink.Quad(new Vector3(-w, y0, z0), new Vector3(w, y0, z0), new Vector3(w, y1, z1), new Vector3(-w, y1, z1),
                new Vector3(0, 1, -0.2f), i % 2 == 0 ? yellow : black);
        }
        sink.Triangle(new Vector3(-w, 0, -l), new Vector3(-w, 0, l), new Vector3(-w, h, l), -Vector3.UnitX, side);
        sink.Triangle(new Vector3(w, 0, -l), new Vector3(w, 0, l), new Vector3(w, h, l), Vector3.UnitX, side);
        sink.Quad(new Vector3(-w, 0, l), new Vector3(w, 0, l), new Vector3(w, h, l), new Vector3(-w, h, l), Vector3.UnitZ, side);
        sink.Quad(new Vector3(-w, 0, -l), new Vector3(w, 0, -l), new Vector3(w, 0, l), new Vector3(-w, 0, l), -Vector3.UnitY, side);
        return sink.Finish()[0];
    }

    /// <summary>
    /// A dark mat across the road bristling with rows of steel pyramids, edged front and back with red and white
    /// blocks so it reads as a hazard from a distance.
    /// </summary>
    public static Mesh Spikes()
    {
        var sink = new MeshSink("Spikes");
        float w = SpikeWidth / 2f, d = SpikeDepth / 2f;
        const float top = 0.06f, edge = 0.3f;
        var mat = new Color(0.12f, 0.12f, 0.14f);
        sink.Quad(new Vector3(-w, top, -d), new Vector3(w, top, -d), new Vector3(w, top, d), new Vector3(-w, top, d), Vector3.UnitY, mat);
        sink.Quad(new Vector3(-w, top, -d), new Vector3(w, top, -d), new Vector3(w, 0f, -d), new Vector3(-w, 0f, -d), -Vector3.UnitZ, mat);
        sink.Quad(new Vector3(-w, top, d), new Vector3(w, top, d), new Vector3(w, 0f, d), new Vector3(-w, 0f, d), Vector3.UnitZ, mat);
        const int blocks = 8;
        for (int i = 0; i < blocks; i++)
        {
            float x0 = -w + SpikeWidth * i / blocks, x1 = -w + SpikeWidth * (i + 1) / blocks;
            var c = i % 2 == 0 ? new Color(0.9f, 0.15f, 0.12f) : new Color(0.95f, 0.95f, 0.95f);
            foreach (float z in new[] { -d, d - edge })
                sink.Quad(new Vector3(x0, top + 0.01f, z), new Vector3(x1, top + 0.01f, z), new Vector3(x1, top + 0.01f, z + edge), new Vector3(x0, top + 0.01f, z + edge), Vector3.UnitY, c);
        }
        const float pitch = 0.55f, half = 0.18f, tall = 0.5f;
        for (float z = -d + edge + 0.25f; z <= d - edge - 0.24f; z += pitch)
            for (float x = -w + 0.3f; x <= w - 0.29f; x += pitch)
            {
                var tip = new Vector3(x, top + tall, z);
                Vector3 a = new(x - half, top, z - half), b = new(x + half, top, z - half), c = new(x + half, top, z + half), e = new(x - half, top, z + half);
                sink.Triangle(a, b, tip, -Vector3.UnitZ + Vector3.UnitY * 0.3f, metal);
                sink.Triangle(b, c, tip, Vector3.UnitX + Vector3.UnitY * 0.3f, PropMeshes.Shade(metal, 0.85f));
                sink.Triangle(c, e, tip, Vector3.UnitZ + Vector3.UnitY * 0.3f, metal);
                sink.Triangle(e, a, tip, -Vector3.UnitX + Vector3.UnitY * 0.3f, PropMeshes.Shade(metal, 0.7f));
            }
        return sink.Finish()[0];
    }
}
