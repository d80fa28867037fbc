using System.Numerics;
using LapRacer.Engine;

namespace LapRacer.Game.Tracks;

/// <summary>
/// Places a track's props: scattered outside the walls by a seeded random, never on the road, each with its near
/// and far version (batching merges them so hundreds of trees draw in a handful of calls). Lamps line the road on
/// night and city tracks.
/// </summary>
static class SceneryPlanter
{
    /// <summary>A prop's lit mesh near by and, with fewer sides, far away, and where it stands.</summary>
    public readonly record struct Prop(Mesh Near, Mesh Far, Matrix4x4 At);

    /// <summary>The lit props, and the lamps' heads merged into a few meshes, the same at any distance.</summary>
    public readonly record struct Planted(List<Prop> Lit, List<Mesh> Glowing);

    public static Planted Plant(TrackSpline spline, TrackData data, float hillHeight, int seed)
    {
        var rng = new Random(seed);
        var parts = new List<Prop>();
        var glow = new List<(Mesh, Matrix4x4, Color)>();
        var ground = TrackData.ColorOf(data.GroundColor);
        switch (data.Scenery)
        {
            case SceneryKind.Trees:
                Scatter(spline, rng, 260, 8f, 140f, hillHeight, data.SeaLevel, parts, (k, far) => PropMeshes.Tree(k % 3 == 0 ? new Color(0.25f, 0.5f, 0.2f) : new Color(0.2f, 0.42f, 0.16f), far), 0.8f, 1.5f);
                Scatter(spline, rng, 40, 6f, 100f, hillHeight, data.SeaLevel, parts, (k, _) => PropMeshes.Rock(new Color(0.55f, 0.55f, 0.52f), k), 0.6f, 2f);
                break;
            case SceneryKind.Desert:
                Scatter(spline, rng, 120, 6f, 140f, hillHeight, data.SeaLevel, parts, (_, far) => PropMeshes.Cactus(new Color(0.3f, 0.55f, 0.25f), far), 0.8f, 1.4f);
                Scatter(spline, rng, 110, 8f, 200f, hillHeight, data.SeaLevel, parts, (k, _) => PropMeshes.Rock(PropMeshes.Shade(ground, 0.8f), k), 1.5f, 7f);
                break;
            case SceneryKind.Snow:
                Scatter(spline, rng, 280, 8f, 140f, hillHeight, data.SeaLevel, parts, (_, far) => PropMeshes.Pine(new Color(0.12f, 0.3f, 0.2f), new Color(0.92f, 0.95f, 1f), far), 0.8f, 1.6f);
                Lamps(spline, parts, glow, 40f, new Color(1f, 0.85f, 0.55f));
                break;
            case SceneryKind.City:
                Buildings(spline, rng, hillHeight, data.SeaLevel, parts);
                Scatter(spline, rng, 60, 6f, 40f, hillHeight, data.SeaLevel, parts, (_, far) => PropMeshes.Tree(new Color(0.25f, 0.5f, 0.22f), far), 0.6f, 1f);
                Lamps(spline, parts, glow, 30f, new Color(1f, 0.95f, 0.8f));
                break;
        }
        return new Planted(parts, glow.Count > 0 ? MeshBuilder.Merge(glow) : new());
    }

    /// <summary>Props at random spots between <paramref name="near"/> and <paramref name="far"/> metres beyond the walls.</summary>
    static void Scatter(TrackSpline spline, Random rng, int count, float near, float far, float hillHeight, float? seaLevel,
        List<Prop> parts, Func<int, bool, Mesh> make, float minScale, float maxScale)
    {
        var variants = Enumerable.Range(0, 4).Select(k => (close: make(k, false), distant: make(k, true))).ToArray();
        var s = spline.Samples;
        for (int k = 0; k < count; k++)
        {
            var at = s[rng.Next(s.Count)];
            int side = rng.Next(2) * 2 - 1;
            float offset = RoadGeometry.WallOffset(at) + near + (float)rng.NextDouble() * (far - near);
            var p = at.Position + Mathf.Normalized(at.Right with { Y = 0 }) * side * offset;
            if (!Clear(spline, p, near)) continue;
            p.Y = TerrainGeometry.HeightAt(spline, p.X, p.Z, hillHeight, out _, seaLevel) - 0.1f;
            float scale = minScale + (float)rng.NextDouble() * (maxScale - minScale);
            var m = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationY((float)rng.NextDouble() * MathF.Tau) * Matrix4x4.CreateTranslation(p);
            var (close, distant) = variants[k % variants.Length];
            parts.Add(new Prop(close, distant, m));
        }
    }

    /// <summary>Blocks of flats in rows behind the walls, taller further away.</summary>
    static void Buildings(TrackSpline spline, Random rng, float hillHeight, float? seaLevel, List<Prop> parts)
    {
        Color[] walls = [new(0.85f, 0.8f, 0.7f), new(0.7f, 0.72f, 0.78f), new(0.8f, 0.6f, 0.5f), new(0.9f, 0.88f, 0.84f), new(0.55f, 0.6f, 0.68f)];
        var window = new Color(0.35f, 0.5f, 0.65f);
        var s = spline.Samples;
        for (int i = 0; i < s.Count; i += 9)
        {
            var at = s[i];
            var flatRight = Mathf.Normalized(at.Right with { Y = 0 });
            foreach (int side in (ReadOnlySpan<int>)[-1, 1])
            {
                if (rng.NextDouble() < 0.3) continue;
                var size = new Vector3(10 + (float)rng.NextDouble() * 8, 8 + (float)rng.NextDouble() * 26, 10 + (float)rng.NextDouble() * 6);
                float offset = RoadGeometry.WallOffset(at) + 10 + size.Z / 2f + (float)rng.NextDouble() * 12;
                var p = at.Position + flatRight * side * offset;
                if (!Clear(spline, p, 8 + size.X / 2f)) continue;
                p.Y = TerrainGeometry.HeightAt(spline, p.X, p.Z, hillHeight, out _, seaLevel) - 0.5f;
                var face = Mathf.LookRotation(-flatRight * side);
                var m = Matrix4x4.CreateFromQuaternion(face) * Matrix4x4.CreateTranslation(p);
                // Boxes only: a building is as plain near as far.
                var building = PropMeshes.Building(size, walls[rng.Next(walls.Length)], window);
                parts.Add(new Prop(building, building, m));
            }
        }
    }

    /// <summary>Street lamps on alternate sides every <paramref name="spacing"/> metres, leaning over the road.</summary>
    static void Lamps(TrackSpline spline, List<Prop> parts, List<(Mesh, Matrix4x4, Color)> glow, float spacing, Color light)
    {
        var (post, head) = PropMeshes.Lamp(new Color(0.3f, 0.32f, 0.35f), light);
        var farPost = PropMeshes.Lamp(new Color(0.3f, 0.32f, 0.35f), light, far: true).post;
        int k = 0;
        for (float d = spacing / 2f; d < spline.Length - 5f; d += spacing, k++)
        {
            var at = spline.At(d);
            int side = k % 2 == 0 ? -1 : 1;
            var flatRight = Mathf.Normalized(at.Right with { Y = 0 });
            var p = at.Position + flatRight * side * (RoadGeometry.WallOffset(at) + 0.8f);
            p.Y = at.Position.Y - 0.3f;
            // The lamp's arm reaches along its +Z, so turn it to face the road.
            var m = Matrix4x4.CreateFromQuaternion(Mathf.LookRotation(-flatRight * side)) * Matrix4x4.CreateTranslation(p);
            parts.Add(new Prop(post, farPost, m));
            glow.Add((head, m, Color.white));
        }
    }

    /// <summary>True when no part of the road's walls comes within <paramref name="gap"/> of the point.</summary>
    static bool Clear(TrackSpline spline, Vector3 p, float gap)
    {
        foreach (var s in spline.Samples)
        {
            float limit = RoadGeometry.WallOffset(s) + gap;
            float dx = s.Position.X - p.X, dz = s.Position.Z - p.Z;
            if (dx * dx + dz * dz < limit * limit) return false;
        }
        return true;
    }
}
