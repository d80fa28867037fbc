using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Kit;

namespace LapRacer.Game.Tracks;

/// <summary>
/// The ground around a track: level with the road near it (just below, hidden by the run-off), rising into
/// hills or canyon walls further out, as one or more grid meshes.
/// </summary>
static class TerrainGeometry
{
    public const float Margin = 260f, Cell = 8f;
    /// <summary>How far below the road surface the ground lies next to it.</summary>
    const float Sink = 1.2f;

    /// <summary>
    /// The ground as two versions on one grid, the full one and a far one of cells twice as wide, cut by square
    /// regions of side <paramref name="regionSize"/> along grid lines, as the batches are. Every far cell on a
    /// region border, or next to a cell kept full, takes the full grid's vertex at the middle of that edge, so a
    /// region drawn far meets a neighbour drawn full with no gap. Cells beside the road keep the full grid, so the
    /// far ground lies exactly where the full one does under the run-off. Cells wholly under the sea, which covers
    /// them, are left out of both.
    /// </summary>
    public static DetailedMeshes Build(TrackSpline spline, TrackData data, float hillHeight, float regionSize)
    {
        const float FarCell = 2 * Cell;
        if (MathF.Abs(regionSize / FarCell - MathF.Round(regionSize / FarCell)) > 1e-4f)
            throw new ArgumentException($"A region of {regionSize} m is not a whole number of {FarCell} m far cells.", nameof(regionSize));
        var (min, max) = Bounds(spline);
        // On far-cell lines, so region borders (whole numbers of far cells from zero) run along grid lines.
        float x0 = MathF.Floor((min.X - Margin) / FarCell) * FarCell, z0 = MathF.Floor((min.Y - Margin) / FarCell) * FarCell;
        int columns = 2 * (int)MathF.Ceiling((max.X + Margin - x0) / FarCell) + 1, rows = 2 * (int)MathF.Ceiling((max.Y + Margin - z0) / FarCell) + 1;
        var ground = TrackData.ColorOf(data.GroundColor);
        var pts = new Vector3[rows * columns];
        var cols = new Color[pts.Length];
        var nearRoad = new bool[pts.Length];
        var wet = new bool[pts.Length];
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                float x = x0 + c * Cell, z = z0 + r * Cell;
                int k = r * columns + c;
                pts[k] = new Vector3(x, Height(spline, x, z, hillHeight, data.SeaLevel, out float shade, out float beyondFlat), z);
                cols[k] = PropMeshes.Shade(ground, shade);
                // Within a cell's reach of the flat strip: any point of a cell there is nearer than this to one of its vertices.
                nearRoad[k] = beyondFlat < Cell;
                wet[k] = pts[k].Y < data.SeaLevel;
            }
        var grid = new Grid(pts, GridNormals(pts, columns), cols, columns, nearRoad, wet);
        var near = new MeshSink("Terrain");
        var far = new MeshSink("Terrain far");
        // The grid lines where regions meet, from the grid's first line to its last.
        int Line(float origin, float border, int last) => Math.Clamp((int)MathF.Round((border - origin) / Cell), 0, last);
        var xs = RegionLines(x0, columns, regionSize).Select(b => Line(x0, b, columns - 1)).Distinct().ToList();
        var zs = RegionLines(z0, rows, regionSize).Select(b => Line(z0, b, rows - 1)).Distinct().ToList();
        for (int j = 0; j + 1 < zs.Count; j++)
            for (int i = 0; i + 1 < xs.Count; i++)
            {
                int c0 = xs[i], r0 = zs[j], width = xs[i + 1] - c0, depth = zs[j + 1] - r0;
                var full = new List<int>();
                for (int r = r0; r < r0 + depth; r++)
                    for (int c = c0; c < c0 + width; c++) grid.FullCell(full, r * columns + c);
                if (full.Count == 0) continue;
                grid.Emit(near, full);
                grid.Emit(far, FarRegion(grid, c0, r0, width, depth));
            }
        return new DetailedMeshes(near.Finish(), far.Finish());
    }

    /// <summary>The grid's first and last line and the region borders between them, in metres.</summary>
    static IEnumerable<float> RegionLines(float origin, int lines, float regionSize)
    {
        float end = origin + (lines - 1) * Cell;
        yield return origin;
        for (float b = (MathF.Floor(origin / regionSize) + 1) * regionSize; b < end; b += regionSize) yield return b;
        yield return end;
    }

    /// <summary>The far version of one region's part of the grid (full cells across and along), as grid indices of its triangles.</summary>
    static List<int> FarRegion(Grid grid, int c0, int r0, int width, int depth)
    {
        int nx = width / 2, nz = depth / 2, columns = grid.Columns;
        var full = new bool[nx, nz];
        for (int cz = 0; cz < nz; cz++)
            for (int cx = 0; cx < nx; cx++)
                for (int dr = 0; dr <= 2; dr++)
                    for (int dc = 0; dc <= 2; dc++)
                        full[cx, cz] |= grid.NearRoad[(r0 + 2 * cz + dr) * columns + c0 + 2 * cx + dc];
        // A point of the full grid (region-local) that the far version has among its vertices.
        bool Kept(int dc, int dr)
        {
            if (dc % 2 == 0 && dr % 2 == 0 || dc == 0 || dr == 0 || dc == width || dr == depth) return true;
            foreach (int cx in CellsAt(dc, nx))
                foreach (int cz in CellsAt(dr, nz))
                    if (full[cx, cz]) return true;
            return false;
        }
        var triangles = new List<int>();
        // The boundary of a far cell in the order that faces up: corners, and the middles of its edges where kept.
        ReadOnlySpan<(int dc, int dr)> ring = [(0, 0), (0, 1), (0, 2), (1, 2), (2, 2), (2, 1), (2, 0), (1, 0)];
        ReadOnlySpan<(int dc, int dr)> quarters = [(0, 0), (1, 0), (0, 1), (1, 1)];
        var polygon = new List<int>(8);
        for (int cz = 0; cz < nz; cz++)
            for (int cx = 0; cx < nx; cx++)
            {
                int lc = 2 * cx, lr = 2 * cz, i = (r0 + lr) * columns + c0 + lc;
                if (full[cx, cz])
                {
                    foreach (var (dc, dr) in quarters) grid.FullCell(triangles, i + dr * columns + dc);
                    continue;
                }
                bool wet = true;
                foreach (var (dc, dr) in quarters) wet &= grid.Wet(i + dr * columns + dc);
                if (wet) continue;
                polygon.Clear();
                int first = -1;
                foreach (var (dc, dr) in ring)
                {
                    bool middle = dc == 1 || dr == 1;
                    if (middle && !Kept(lc + dc, lr + dr)) continue;
                    if (middle && first < 0) first = polygon.Count;
                    polygon.Add(i + dr * columns + dc);
                }
                if (first < 0)
                {
                    // Same diagonal as the full grid's cells.
                    triangles.AddRange([i, i + 2 * columns, i + 2 * columns + 2, i, i + 2 * columns + 2, i + 2]);
                    continue;
                }
                // A fan from an edge's middle: no other point of the ring lies on a line with it and a neighbour.
                for (int t = 1; t + 1 < polygon.Count; t++)
                    triangles.AddRange([polygon[first], polygon[(first + t) % polygon.Count], polygon[(first + t + 1) % polygon.Count]]);
            }
        return triangles;
    }

    /// <summary>The far cells (of <paramref name="n"/> along a region's part) whose span holds local grid line <paramref name="d"/>.</summary>
    static int[] CellsAt(int d, int n)
        => d % 2 == 1 ? [d / 2] : new[] { d / 2 - 1, d / 2 }.Where(c => c >= 0 && c < n).ToArray();

    /// <summary>Smooth normals from the cells around each point of the whole grid, so both versions light alike.</summary>
    static Vector3[] GridNormals(Vector3[] pts, int columns)
    {
        int rows = pts.Length / columns;
        var n = new Vector3[pts.Length];
        for (int r = 0; r < rows - 1; r++)
            for (int c = 0; c < columns - 1; c++)
            {
                int i = r * columns + c;
                var fn = Vector3.Cross(pts[i + columns] - pts[i], pts[i + 1] - pts[i]);
                n[i] += fn; n[i + 1] += fn; n[i + columns] += fn; n[i + columns + 1] += fn;
            }
        for (int i = 0; i < n.Length; i++) n[i] = Mathf.Normalized(n[i]);
        return n;
    }

    sealed record Grid(Vector3[] Points, Vector3[] Normals, Color[] Colors, int Columns, bool[] NearRoad, bool[] WetPoints)
    {
        /// <summary>Whether the full cell with its corner of least row and column at <paramref name="i"/> lies wholly under the sea.</summary>
        public bool Wet(int i) => WetPoints[i] && WetPoints[i + 1] && WetPoints[i + Columns] && WetPoints[i + Columns + 1];

        /// <summary>Two triangles of the full grid, facing up (rows run along +z, columns along +x), unless under the sea.</summary>
        public void FullCell(List<int> triangles, int i)
        {
            if (!Wet(i)) triangles.AddRange([i, i + Columns, i + Columns + 1, i, i + Columns + 1, i + 1]);
        }

        /// <summary>Triangles given as grid indices, as one patch of shared vertices.</summary>
        public void Emit(MeshSink sink, List<int> triangles)
        {
            var local = new Dictionary<int, int>();
            var used = new List<int>();
            var indices = new int[triangles.Count];
            for (int t = 0; t < triangles.Count; t++)
            {
                if (!local.TryGetValue(triangles[t], out int at)) { local[triangles[t]] = at = used.Count; used.Add(triangles[t]); }
                indices[t] = at;
            }
            sink.Patch(used.Select(k => Points[k]).ToArray(), used.Select(k => Normals[k]).ToArray(), used.Select(k => Colors[k]).ToArray(), indices);
        }
    }

    /// <summary>Ground height at a point, and a shade factor that darkens the valleys and lightens the tops.</summary>
    public static float HeightAt(TrackSpline spline, float x, float z, float hillHeight, out float shade, float? seaLevel = null)
        => Height(spline, x, z, hillHeight, seaLevel, out shade, out _);

    /// <summary>The height, and how far the point lies beyond the flat strip along the road (negative within it).</summary>
    static float Height(TrackSpline spline, float x, float z, float hillHeight, float? seaLevel, out float shade, out float beyondFlat)
    {
        var (d, roadY, halfWidth) = Nearest(spline, x, z);
        float flatUntil = halfWidth + RoadGeometry.RunoffWidth + 4f;
        beyondFlat = d - flatUntil;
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
