/*
 * Draws menu pictures pixel by pixel into textures, with no camera or scene involved. MapPicture
 * stamps discs along a track's spline samples, while CarPicture projects the built body and wheel
 * meshes flat and sends them through Fill and Triangle, which share one depth array per picture so
 * that nearer parts cover farther ones. Both keep finished textures in static dictionaries that
 * nothing here empties, so later callers get the same object, while Swatch makes a new one on each
 * call. Pixels are written first and Apply is called last.
 */
using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Cars;
using LapRacer.Game.Tracks;

namespace LapRacer.Game.Menus;

/// <summary>
/// Small pictures for the menus, drawn by code and kept once made: a top-down outline of each map, a side view
/// of each car in one of its paints, and a plain paint swatch.
/// </summary>
public static class MenuPictures
{
    /// <summary>
    /// Keyed by map index and size, so one map asked for at 128 and at 256 is drawn and held twice.
    /// </summary>
    static readonly Dictionary<(int, int), Texture2D> maps = new();
    /// <summary>
    /// The colour index is stored as asked, before CarPicture clamps it: with three paints, indices
    /// 2 and 7 give the same picture under two keys.
    /// </summary>
    static readonly Dictionary<(int, int, int), Texture2D> cars = new();

    /// <summary>The map seen from above: its ground colour, the road in its own colour with white edges, the start marked.</summary>
    public static Texture2D MapPicture(int mapIndex, int size = 128)
    {
        if (maps.TryGetValue((mapIndex, size), out var cached)) return cached;
        var data = TrackCatalog.Get(mapIndex);
        var spline = new TrackSpline(data.Points);
        var tex = new Texture2D(size, size) { name = "Map" + mapIndex };
        var ground = TrackData.ColorOf(data.GroundColor);
        var sky = TrackData.ColorOf(data.SkyHorizonColor);
        // The backdrop is plain shaded ground in row 0 and leans toward the horizon colour,
        // reaching just under a quarter of the way in the last row.
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                tex.SetPixel(x, y, Color.Lerp(PropMeshes.Shade(ground, 0.8f), sky, 0.25f * y / size));
        var (min, max) = TerrainGeometry.Bounds(spline);
        float margin = 12f, extent = MathF.Max(max.X - min.X, max.Y - min.Y);
        // One scale serves both axes, so the track is not stretched. At size 128, 104 pixels span
        // the longer side, and a 520-unit track gets 0.2 pixels per unit. The size must be above
        // 24, or the margins leave nothing.
        float scale = (size - 2 * margin) / extent;
        var centre = (min + max) / 2f;
        // The bounds' Y holds world Z. Both axes are negated, so growing X moves left and growing
        // Z moves to lower rows.
        Vector2 ToPixel(Vector3 p) => new(size / 2f - (p.X - centre.X) * scale, size / 2f - (p.Z - centre.Y) * scale);
        float roadRadius = MathF.Max(2f, spline.Samples[0].Width * scale * 0.5f);
        // White goes down for all samples before any road colour; in a single pass each new white
        // disc would cover road already painted beside it.
        foreach (var s in spline.Samples) Disc(tex, ToPixel(s.Position), roadRadius + 1.5f, Color.white);
        var road = TrackData.ColorOf(data.RoadColor);
        foreach (var s in spline.Samples) Disc(tex, ToPixel(s.Position), roadRadius, road);
        var start = spline.At(0);
        Disc(tex, ToPixel(start.Position), roadRadius + 2f, new Color(0.9f, 0.15f, 0.15f));
        tex.Apply();
        maps[(mapIndex, size)] = tex;
        return tex;
    }

    /// <summary>The car side on, nose to the right, in paint <paramref name="colorIndex"/>, on a clear background.</summary>
    public static Texture2D CarPicture(int carIndex, int colorIndex = 0, int width = 160)
    {
        if (cars.TryGetValue((carIndex, colorIndex, width), out var cached)) return cached;
        var def = CarCatalog.Get(carIndex);
        var body = CarBodyBuilder.Build(def.Style);
        var paint = def.Colors[Math.Clamp(colorIndex, 0, def.Colors.Length - 1)];
        int height = width / 2;
        var tex = new Texture2D(width, height) { name = def.CarName };
        var depth = new float[width * height];
        // Depth is world X and the larger value wins, so empty pixels start at the lowest float
        // and the first triangle to reach one passes.
        Array.Fill(depth, float.MinValue);
        float scale = width / 5.6f;
        // Side view from +x: z runs left to right (the nose on the right), y up.
        Vector3 Project(Vector3 p) => new(width / 2f + p.Z * scale, height - 4f - p.Y * scale, p.X);
        Fill(tex, depth, body.Paint, Project, paint);
        Fill(tex, depth, body.Trim, Project, Color.white);
        var wheel = CarBodyBuilder.Wheel(body.WheelRadius, body.WheelWidth);
        // Seen from +x, the wheels at positive X are the near ones; the others are left out.
        foreach (var w in body.Wheels.Where(w => w.X > 0))
        {
            var placed = MeshBuilder.Merge([(wheel, Matrix4x4.CreateTranslation(w), Color.white)])[0];
            Fill(tex, depth, placed, Project, Color.white);
        }
        tex.Apply();
        cars[(carIndex, colorIndex, width)] = tex;
        return tex;
    }

    /// <summary>A plain square of one paint, for the garage's colour buttons.</summary>
    public static Texture2D Swatch(Color color, int size = 32)
    {
        var tex = new Texture2D(size, size) { name = "Swatch" };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                bool rim = x < 2 || y < 2 || x >= size - 2 || y >= size - 2;
                tex.SetPixel(x, y, rim ? PropMeshes.Shade(color, 0.6f) : PropMeshes.Shade(color, 1.1f - 0.2f * y / size));
            }
        tex.Apply();
        return tex;
    }

    static void Disc(Texture2D tex, Vector2 c, float r, Color color)
    {
        int x0 = Math.Max(0, (int)(c.X - r)), x1 = Math.Min(tex.width - 1, (int)(c.X + r));
        int y0 = Math.Max(0, (int)(c.Y - r)), y1 = Math.Min(tex.height - 1, (int)(c.Y + r));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                if ((x - c.X) * (x - c.X) + (y - c.Y) * (y - c.Y) <= r * r) tex.SetPixel(x, y, color);
    }

    /// <summary>Rasterises a mesh's triangles with a depth test, lit by a fixed light from the front-top.</summary>
    static void Fill(Texture2D tex, float[] depth, Mesh mesh, Func<Vector3, Vector3> project, Color tint)
    {
        var light = Vector3.Normalize(new Vector3(0.8f, 0.6f, 0.3f));
        var t = mesh.triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            var a = project(mesh.vertices[t[i]]); var b = project(mesh.vertices[t[i + 1]]); var c = project(mesh.vertices[t[i + 2]]);
            // The first corner's normal lights the whole face. A mesh without normals counts as
            // facing the viewer, which gives a brightness of about 0.93.
            var n = mesh.normals.Length > t[i] ? mesh.normals[t[i]] : Vector3.UnitX;
            if (n.X < -0.05f) continue; // faces turned away from the viewer
            var baseColor = (mesh.colors.Length > t[i] ? mesh.colors[t[i]] : Color.white) * tint;
            var color = PropMeshes.Shade(baseColor, 0.55f + 0.5f * MathF.Max(0f, Vector3.Dot(n, light)));
            Triangle(tex, depth, a, b, c, color with { a = 1f });
        }
    }

    static void Triangle(Texture2D tex, float[] depth, Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int x1 = Math.Min(tex.width - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int y1 = Math.Min(tex.height - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        // Twice the signed area. Dividing by it makes the weights positive inside the triangle for
        // either winding; one seen edge-on has almost none and is skipped before the division.
        float area = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (MathF.Abs(area) < 1e-6f) return;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float w0 = ((b.X - px) * (c.Y - py) - (b.Y - py) * (c.X - px)) / area;
                float w1 = ((c.X - px) * (a.Y - py) - (c.Y - py) * (a.X - px)) / area;
                float w2 = 1f - w0 - w1;
                if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                float z = w0 * a.Z + w1 * b.Z + w2 * c.Z;
                int k = y * tex.width + x;
                // Equal depth overwrites, so trim, filled after the paint, wins where the two
                // coincide.
                if (z < depth[k]) continue;
                depth[k] = z;
                tex.SetPixel(x, y, color);
            }
    }
}
