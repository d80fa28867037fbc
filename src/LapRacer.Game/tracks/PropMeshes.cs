using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Kit;

namespace LapRacer.Game.Tracks;

/// <summary>The low-poly props that stand beside the tracks, each one small vertex-coloured mesh standing on y = 0.</summary>
static class PropMeshes
{
    static readonly Color bark = new(0.42f, 0.28f, 0.16f);

    /// <summary>
    /// A broadleaf tree; <paramref name="far"/> gives the version for far away, with fewer sides round the
    /// same width.
    /// </summary>
    public static Mesh Tree(Color leaves, bool far = false) => Parts(
        (Round(Cylinder, 0.35f, 2.4f, 6, 4, far), Matrix4x4.CreateTranslation(0, 1.2f, 0), bark),
        (Round((r, h, n) => Cone(r, h, n, leaves), 2.2f, 4.5f, 7, 5, far), Matrix4x4.CreateTranslation(0, 2.0f, 0), Color.white),
        (Round((r, h, n) => Cone(r, h, n, Shade(leaves, 1.1f)), 1.6f, 3.2f, 7, 5, far), Matrix4x4.CreateTranslation(0, 4.2f, 0), Color.white));

    public static Mesh Pine(Color needles, Color snow, bool far = false) => Parts(
        (Round(Cylinder, 0.3f, 2f, 6, 4, far), Matrix4x4.CreateTranslation(0, 1f, 0), bark),
        (Round((r, h, n) => Cone(r, h, n, needles), 2.4f, 3.5f, 8, 5, far), Matrix4x4.CreateTranslation(0, 1.5f, 0), Color.white),
        (Round((r, h, n) => Cone(r, h, n, needles), 1.8f, 3f, 8, 5, far), Matrix4x4.CreateTranslation(0, 3.5f, 0), Color.white),
        (Round((r, h, n) => Cone(r, h, n, snow), 1.0f, 2.2f, 8, 5, far), Matrix4x4.CreateTranslation(0, 5.6f, 0), Color.white));

    public static Mesh Cactus(Color green, bool far = false) => Parts(
        (Round(Cylinder, 0.4f, 4f, 8, 4, far), Matrix4x4.CreateTranslation(0, 2f, 0), green),
        (Round(Cylinder, 0.28f, 1.6f, 8, 4, far), Matrix4x4.CreateTranslation(0.9f, 2.6f, 0), green),
        (MeshBuilder.Box(new Vector3(0.9f, 0.4f, 0.4f)), Matrix4x4.CreateTranslation(0.5f, 1.9f, 0), green),
        (Round(Cylinder, 0.25f, 1.2f, 8, 4, far), Matrix4x4.CreateTranslation(-0.8f, 2.2f, 0), green),
        (MeshBuilder.Box(new Vector3(0.8f, 0.35f, 0.35f)), Matrix4x4.CreateTranslation(-0.45f, 1.7f, 0), green));

    /// <summary>
    /// A round part of <paramref name="sides"/> sides, or when <paramref name="far"/> of
    /// <paramref name="farSides"/> with the radius grown to keep the part's average width.
    /// </summary>
    static Mesh Round(Func<float, float, int, Mesh> make, float radius, float height, int sides, int farSides, bool far)
        => far ? make(radius * Width(sides) / Width(farSides), height, farSides) : make(radius, height, sides);

    static Mesh Cylinder(float radius, float height, int sides) => MeshBuilder.Cylinder(radius, height, sides);

    /// <summary>The average width of a regular polygon of unit corner radius, over all directions (its perimeter / pi).</summary>
    static float Width(int sides) => 2f * sides * MathF.Sin(MathF.PI / sides) / MathF.PI;

    /// <summary>A lumpy boulder about a metre across; <paramref name="seed"/> varies its shape.</summary>
    public static Mesh Rock(Color stone, int seed)
    {
        var rng = new Random(seed);
        const int around = 7;
        var ring = new Vector3[around * 2];
        for (int i = 0; i < around; i++)
        {
            float a = i * MathF.Tau / around;
            float r = 0.8f + (float)rng.NextDouble() * 0.4f;
            ring[i] = new Vector3(MathF.Cos(a) * r, 0.05f, MathF.Sin(a) * r);
            float a2 = a + MathF.PI / around;
            float r2 = 0.55f + (float)rng.NextDouble() * 0.3f;
            ring[around + i] = new Vector3(MathF.Cos(a2) * r2, 0.55f + (float)rng.NextDouble() * 0.3f, MathF.Sin(a2) * r2);
        }
        var top = new Vector3(0, 1f + (float)rng.NextDouble() * 0.3f, 0);
        var sink = new MeshSink("Rock");
        for (int i = 0; i < around; i++)
        {
            var b0 = ring[i]; var b1 = ring[(i + 1) % around];
            var u0 = ring[around + i]; var um = ring[around + (i - 1 + around) % around];
            var centre = (b0 + b1 + u0) / 3f;
            var side = ((b0 + u0 + um) / 3f) with { Y = 0 };
            sink.Triangle(b0, b1, u0, centre with { Y = 0 }, stone);
            sink.Triangle(b0, u0, um, side, Shade(stone, 0.92f));
            sink.Triangle(u0, ring[around + (i + 1) % around], top, Vector3.UnitY + (u0 with { Y = 0 }), Shade(stone, 1.06f));
        }
        return sink.Finish()[0];
    }

    /// <summary>A block of flats with a band of windows round each floor.</summary>
    public static Mesh Building(Vector3 size, Color wall, Color window)
    {
        var parts = new List<(Mesh, Matrix4x4, Color)>
        {
            (MeshBuilder.Box(size), Matrix4x4.CreateTranslation(0, size.Y / 2f, 0), wall),
            (MeshBuilder.Box(new Vector3(size.X + 0.4f, 0.4f, size.Z + 0.4f)), Matrix4x4.CreateTranslation(0, size.Y + 0.2f, 0), Shade(wall, 0.8f)),
        };
        // One glazed band per floor keeps a block to a few dozen vertices.
        int floors = Math.Max(1, (int)(size.Y / 3.2f) - 1);
        var band = MeshBuilder.Box(new Vector3(size.X - 1.2f, 1.5f, size.Z + 0.1f));
        for (int f = 0; f < floors; f++)
            parts.Add((band, Matrix4x4.CreateTranslation(0, 2.4f + f * 3.2f, 0), window));
        return MeshBuilder.Merge(parts)[0];
    }

    /// <summary>A street lamp: its post (lit) and, separately, its head (drawn unlit so it glows at night).</summary>
    public static (Mesh post, Mesh head) Lamp(Color metal, Color light, bool far = false)
    {
        var post = Parts(
            (Round(Cylinder, 0.12f, 7f, 6, 3, far), Matrix4x4.CreateTranslation(0, 3.5f, 0), metal),
            (MeshBuilder.Box(new Vector3(0.15f, 0.15f, 1.8f)), Matrix4x4.CreateTranslation(0, 7f, 0.8f), metal));
        var head = MeshBuilder.Box(new Vector3(0.5f, 0.2f, 0.8f), light);
        var moved = MeshBuilder.Merge([(head, Matrix4x4.CreateTranslation(0, 6.85f, 1.5f), Color.white)])[0];
        return (post, moved);
    }

    /// <summary>An upright cone of <paramref name="height"/> on a ring of <paramref name="radius"/>, base at y = 0.</summary>
    static Mesh Cone(float radius, float height, int segments, Color color)
    {
        var sink = new MeshSink("Cone");
        var tip = new Vector3(0, height, 0);
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var p0 = new Vector3(MathF.Cos(a0) * radius, 0, MathF.Sin(a0) * radius);
            var p1 = new Vector3(MathF.Cos(a1) * radius, 0, MathF.Sin(a1) * radius);
            var outward = (p0 + p1) / 2f;
            // Alternate shades make the facets read as a low-poly tree.
            sink.Triangle(p0, p1, tip, outward, i % 2 == 0 ? color : Shade(color, 0.9f));
            sink.Triangle(p0, Vector3.Zero, p1, -Vector3.UnitY, Shade(color, 0.7f));
        }
        return sink.Finish()[0];
    }

    /// <summary>A colour made lighter or darker, keeping it opaque.</summary>
    public static Color Shade(Color c, float k) => new(Mathf.Clamp01(c.r * k), Mathf.Clamp01(c.g * k), Mathf.Clamp01(c.b * k), c.a);

    static Mesh Parts(params (Mesh mesh, Matrix4x4 at, Color tint)[] parts) => MeshBuilder.Merge(parts)[0];
}
