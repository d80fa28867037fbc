using System.Numerics;
using LapRacer.Engine;

namespace LapRacer.Game;

/// <summary>
/// The ground around a track: level with the road near it (just below, hidden by the run-off), rising into
/// hills or canyon walls further out, as one or more grid meshes.
/// </summary>
static class TerrainGeometry
{
    public const float Margin = 260f, Cell = 8f;
    /// <summary>How far below the road surface the ground lies next to it.</summary>
    const float Sink = 1.2f;

    public static List<Mesh> Build(TrackSpline spline, TrackData data, float hillHeight)
    {
        var (min, max) = Bounds(spline);
        min -= new Vector2(Margin); max += new Vector2(Margin);
        int columns = (int)((max.X - min.X) / Cell) + 1, rows = (int)((max.Y - min.Y) / Cell) + 1;
        var ground = TrackData.ColorOf(data.GroundColor);
        var sink = new MeshSink("Terrain");
        // Bands of rows, each within the vertex limit; neighbouring bands share a row so there is no seam.
        int rowsPerBand = Math.Max(2, Mesh.MaxVertices / columns);
        for (int r0 = 0; r0 < rows - 1; r0 += rowsPerBand - 1)
        {
            int r1 = Math.Min(rows, r0 + rowsPerBand);
            var pts = new Vector3[(r1 - r0) * columns];
            var cols = new Color[pts.Length];
            for (int r = r0; r < r1; r++)
                for (int c = 0; c < columns; c++)
                {
                    float x = min.X + c * Cell, z = min.Y + r * Cell;
                    float y = HeightAt(spline, x, z, hillHeight, out float shade, data.SeaLevel);
                    int k = (r - r0) * columns + c;
                    pts[k] = new Vector3(x, y, z);
                    cols[k] = PropMeshes.Shade(ground, shade);
                }
            sink.Grid(pts, cols, columns);
        }
        return sink.Finish();
    }

    /// <summary>Ground height at a point, and a shade factor that darkens the valleys and lightens the tops.</summary>
    public static float HeightAt(TrackSpline spline, float x, float z, float hillHeight, out float shade, float? seaLevel = null)
    {
        var (d, roadY, halfWidth) = Nearest(spline, x, z);
        float flatUntil = halfWidth + RoadGeometry.RunoffWidth + 4f;
        float hills = hillHeight * Hills(x, z);
        float t = Mathf.Clamp01((d - flatUntil) / 90f);
        t = t * t * (3 - 2 * t);
        float y = roadY - Sink + (hills + 0.02f * hillHeight * (d - flatUntil)) * t;
        shade = 0.9f + 0.2f * Mathf.Clamp01(hills / MathF.Max(1f, hillHeight));
        if (seaLevel is float sea)
        {
            // A shore some way out from the road, then the sea floor.
            float s = Mathf.Clamp01((d - flatUntil - 45f) / 60f);
            y = Mathf.Lerp(y, sea - 4f, s * s * (3 - 2 * s));
        }
        return y;
    }

    static float Hills(float x, float z)
        => 0.5f + 0.3f * MathF.Sin(x * 0.011f + 1.3f) * MathF.Cos(z * 0.013f) + 0.2f * MathF.Sin((x + z) * 0.031f);

    static (float distance, float roadY, float halfWidth) Nearest(TrackSpline spline, float x, float z)
    {
        var s = spline.Samples;
        float best = float.MaxValue;
        int bi = 0;
        for (int i = 0; i < s.Count; i += 2)
        {
            float dx = s[i].Position.X - x, dz = s[i].Position.Z - z;
            float d = dx * dx + dz * dz;
            if (d < best) { best = d; bi = i; }
        }
        return (MathF.Sqrt(best), s[bi].Position.Y, s[bi].Width / 2f);
    }

    public static (Vector2 min, Vector2 max) Bounds(TrackSpline spline)
    {
        var min = new Vector2(float.MaxValue); var max = new Vector2(float.MinValue);
        foreach (var s in spline.Samples)
        {
            var p = new Vector2(s.Position.X, s.Position.Z);
            min = Vector2.Min(min, p); max = Vector2.Max(max, p);
        }
        return (min, max);
    }
}
