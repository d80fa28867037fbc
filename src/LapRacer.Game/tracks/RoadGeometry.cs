using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Kit;

namespace LapRacer.Game.Tracks;

/// <summary>The road surface with its painted lines, the kerbs, the run-off strips and the walls, as meshes.</summary>
static class RoadGeometry
{
    /// <summary>From the road's edge to the inner face of a wall.</summary>
    public const float RunoffWidth = 3.5f;
    public const float KerbWidth = 1.2f;
    public const float WallThickness = 0.6f, WallHeight = 1.1f, WallDepth = 2f;
    /// <summary>
    /// The walls' collision reaches this high, above the drawn barrier: a car that hits the barrier's top edge would
    /// be lifted over it, so the edge is kept well above any car.
    /// </summary>
    public const float WallCollisionHeight = 3.5f;
    const float LineWidth = 0.3f, DashLength = 3;
    /// <summary>Corners tighter than this radius get kerbs.</summary>
    const float KerbRadius = 70f;
    const int KerbSamples = 2, WallSamplesPerBlock = 3;

    static readonly Color paint = new(0.93f, 0.93f, 0.9f);

    public static float WallOffset(TrackSample s) => s.Width / 2f + RunoffWidth + WallThickness / 2f;

    /// <summary>
    /// The road's bands across: edge lines, asphalt with a slight per-segment shade, and the dashed centre line.
    /// The far version spans whole stretches of samples but keeps every dash, since seen across a bend they
    /// still show far away; the asphalt beside the centre line shares its corners, so no crack opens between.
    /// </summary>
    public static DetailedMeshes Road(TrackSpline spline, Color asphalt)
    {
        var s = spline.Samples;
        int n = s.Count;
        bool Dash(int i) => (int)(s[i].Distance / DashLength) % 2 == 0;
        IEnumerable<Piece> Stretch(int from, int to)
        {
            var a = s[from]; var b = s[to % n];
            // Slight per-segment shade breaks up the flat grey without a texture.
            var tar = PropMeshes.Shade(asphalt, 0.96f + 0.06f * Noise(from));
            float ha = a.Width / 2f, hb = b.Width / 2f;
            yield return Band(a, b, -ha, -ha + LineWidth, -hb, -hb + LineWidth, paint);
            yield return Band(a, b, ha - LineWidth, ha, hb - LineWidth, hb, paint);
            // The centre line in pieces of one dash or one gap.
            var ends = new List<int> { from };
            for (int i = from + 1; i < to; i++) if (Dash(i) != Dash(i - 1)) ends.Add(i);
            ends.Add(to);
            for (int k = 0; k + 1 < ends.Count; k++)
                yield return Band(s[ends[k]], s[ends[k + 1] % n], -LineWidth / 2f, LineWidth / 2f, -LineWidth / 2f, LineWidth / 2f, Dash(ends[k]) ? paint : tar);
            foreach (int side in (int[])[-1, 1])
            {
                var outerA = a.Across(side * (ha - LineWidth)); var outerB = b.Across(side * (hb - LineWidth));
                if (ends.Count == 2)
                {
                    yield return new Piece(outerA, a.Across(side * LineWidth / 2f), b.Across(side * LineWidth / 2f), outerB, a.Up, tar);
                    continue;
                }
                // A fan from the outer corner over the centre line's corners, then across to the far outer corner.
                for (int k = 0; k + 1 < ends.Count; k++)
                    yield return new Piece(outerA, s[ends[k]].Across(side * LineWidth / 2f), s[ends[k + 1] % n].Across(side * LineWidth / 2f), null, a.Up, tar);
                yield return new Piece(outerA, b.Across(side * LineWidth / 2f), outerB, null, a.Up, tar);
            }
        }
        return Build("Road", FarStretches(Corners(spline)), Stretch);
    }

    /// <summary>A chequered band across the road where the lap starts and ends.</summary>
    public static List<Mesh> StartLine(TrackSpline spline)
    {
        var sink = new MeshSink("StartLine");
        const int rows = 2, squares = 14;
        const float depth = 0.8f;
        for (int r = 0; r < rows; r++)
        {
            var a = spline.At(r * depth);
            var b = spline.At((r + 1) * depth);
            for (int k = 0; k < squares; k++)
            {
                float u0 = -a.Width / 2f + a.Width * k / squares, u1 = -a.Width / 2f + a.Width * (k + 1) / squares;
                var c = (k + r) % 2 == 0 ? Color.white : new Color(0.08f, 0.08f, 0.08f);
                sink.Quad(a.Across(u0, 0.02f), a.Across(u1, 0.02f), b.Across(u1, 0.02f), b.Across(u0, 0.02f), a.Up, c);
            }
        }
        return sink.Finish();
    }

    /// <summary>Red-and-white kerbs on both edges through the corners, and the run-off strips out to the walls.</summary>
    public static DetailedMeshes Verges(TrackSpline spline, Color runoff, Color[] kerb)
    {
        var s = spline.Samples;
        int n = s.Count;
        var corners = Corners(spline);
        IEnumerable<Piece> Stretch(int from, int to)
        {
            var a = s[from]; var b = s[to % n];
            bool corner = corners[from];
            var grass = PropMeshes.Shade(runoff, 0.95f + 0.1f * Noise(from + 7));
            foreach (int side in (int[])[-1, 1])
            {
                float ea = a.Width / 2f, eb = b.Width / 2f;
                if (corner)
                    yield return Band(a, b, side * ea, side * (ea + KerbWidth), side * eb, side * (eb + KerbWidth), kerb[(from / KerbSamples) % kerb.Length], 0.06f);
                // The run-off stays flat (unbanked) so its outer part never rises above the kerb.
                float start = corner ? KerbWidth : 0f;
                var a0 = a.Across(side * (ea + start)); var b0 = b.Across(side * (eb + start));
                var a1 = Flat(a, side, ea + RunoffWidth, a0.Y); var b1 = Flat(b, side, eb + RunoffWidth, b0.Y);
                yield return new Piece(a0 - Vector3.UnitY * 0.02f, b0 - Vector3.UnitY * 0.02f, b1, a1, Vector3.UnitY, grass);
            }
        }
        return Build("Verge", FarStretches(corners), Stretch);
    }

    /// <summary>The samples that start a corner tight enough for kerbs.</summary>
    static bool[] Corners(TrackSpline spline)
        => Enumerable.Range(0, spline.Samples.Count).Select(i => MathF.Abs(spline.CurvatureAt(i, 5)) > 1f / KerbRadius).ToArray();

    /// <summary>
    /// The stretches of samples the far road and verges are made of: three samples on the straights, one kerb
    /// stripe through the corners. Every end is a sample, so the far version meets the near one exactly.
    /// </summary>
    static List<(int from, int to)> FarStretches(bool[] corners)
    {
        int n = corners.Length;
        var stretches = new List<(int, int)>();
        for (int i = 0; i < n;)
        {
            int longest = corners[i] ? KerbSamples - i % KerbSamples : 3;
            int j = i + 1;
            while (j < n && j - i < longest && corners[j] == corners[i]) j++;
            stretches.Add((i, j));
            i = j;
        }
        return stretches;
    }

    /// <summary>The wall line on one side (-1 left, +1 right), at the top of the run-off.</summary>
    public static Vector3[] WallLine(TrackSpline spline, int side)
    {
        var s = spline.Samples;
        var line = new Vector3[s.Count];
        for (int i = 0; i < s.Count; i++)
        {
            var edge = s[i].Across(side * s[i].Width / 2f);
            line[i] = Flat(s[i], side, WallOffset(s[i]), edge.Y) - Vector3.UnitY * 0.02f;
        }
        return line;
    }

    /// <summary>
    /// A barrier along a wall line in blocks of alternating colour, so it reads as a wall from the driver's seat;
    /// it reaches below the ground so no gap shows under it.
    /// </summary>
    public static DetailedMeshes Wall(Vector3[] line, Color[] stripes)
    {
        int n = line.Length;
        IEnumerable<Piece> Stretch(int from, int to)
        {
            var a = line[from]; var b = line[to % n];
            var f = Mathf.Normalized(b - a);
            var r = Mathf.Normalized(Vector3.Cross(f, Vector3.UnitY)) * (WallThickness / 2f);
            var up = Vector3.UnitY * WallHeight; var down = -Vector3.UnitY * WallDepth;
            var c = stripes[(from / WallSamplesPerBlock) % stripes.Length];
            yield return new Piece(a - r + down, b - r + down, b - r + up, a - r + up, -r, PropMeshes.Shade(c, 0.92f));
            yield return new Piece(a + r + down, b + r + down, b + r + up, a + r + up, r, PropMeshes.Shade(c, 0.92f));
            yield return new Piece(a - r + up, b - r + up, b + r + up, a + r + up, Vector3.UnitY, c);
        }
        // One far segment per colour block.
        var blocks = Enumerable.Range(0, (n + WallSamplesPerBlock - 1) / WallSamplesPerBlock)
            .Select(k => (k * WallSamplesPerBlock, Math.Min(n, (k + 1) * WallSamplesPerBlock))).ToList();
        return Build("Wall", blocks, Stretch);
    }

    /// <summary>A quad a-b-c-d, or a triangle a-b-c without <see cref="D"/>, its front towards <see cref="Facing"/>.</summary>
    readonly record struct Piece(Vector3 A, Vector3 B, Vector3 C, Vector3? D, Vector3 Facing, Color Color);

    static void Put(MeshSink sink, Piece f)
    {
        if (f.D is { } d) sink.Quad(f.A, f.B, f.C, d, f.Facing, f.Color);
        else sink.Triangle(f.A, f.B, f.C, f.Facing, f.Color);
    }

    /// <summary>The near version a sample at a time, the far one a stretch at a time.</summary>
    static DetailedMeshes Build(string name, IReadOnlyList<(int from, int to)> stretches, Func<int, int, IEnumerable<Piece>> stretch)
    {
        var near = new MeshSink(name);
        var far = new MeshSink(name + "Far");
        foreach (var (from, to) in stretches)
        {
            var fine = new List<Piece>();
            for (int i = from; i < to; i++) fine.AddRange(stretch(i, i + 1));
            var coarse = to - from > 1 ? stretch(from, to).ToList() : fine;
            foreach (var f in fine) Put(near, f);
            foreach (var f in coarse) Put(far, f);
        }
        return new DetailedMeshes(near.Finish(), far.Finish());
    }

    /// <summary>
    /// What the cars touch, far coarser than what is drawn: the road, or the run-offs on both sides of it, as flat
    /// pieces across at each of <paramref name="rowSamples"/> (see <see cref="CollisionRows"/>). Kerbs and paint
    /// are left out.
    /// </summary>
    public static (Vector3[] vertices, int[] triangles) Surface(TrackSpline spline, IReadOnlyList<int> rowSamples, bool runoffs = false)
    {
        var v = new List<Vector3>();
        int rows = rowSamples.Count;
        foreach (int index in rowSamples)
        {
            var at = spline.Samples[index];
            var le = at.LeftEdge; var re = at.RightEdge;
            v.Add(Flat(at, -1, WallOffset(at) - WallThickness / 2f, le.Y));
            v.Add(le);
            v.Add(re);
            v.Add(Flat(at, 1, WallOffset(at) - WallThickness / 2f, re.Y));
        }
        var t = new List<int>();
        for (int r = 0; r < rows; r++)
        {
            int a = r * 4, b = (r + 1) % rows * 4;
            // Across each row: the left run-off, the road, the right run-off.
            for (int k = 0; k < 3; k++)
                if ((k != 1) == runoffs) Face(t, a + k, a + k + 1, b + k + 1, b + k);
        }
        return (v.ToArray(), t.ToArray());
    }

    /// <summary>The inner faces of both walls, at the same samples as the road surface.</summary>
    public static (Vector3[] vertices, int[] triangles) WallFaces(TrackSpline spline, IReadOnlyList<int> rowSamples)
    {
        var v = new List<Vector3>();
        int rows = rowSamples.Count;
        foreach (int index in rowSamples)
        {
            var at = spline.Samples[index];
            foreach (int side in (ReadOnlySpan<int>)[-1, 1])
            {
                var foot = Flat(at, side, WallOffset(at) - WallThickness / 2f, at.Across(side * at.Width / 2f).Y) - Vector3.UnitY * 0.5f;
                v.Add(foot);
                v.Add(foot + Vector3.UnitY * (WallCollisionHeight + 0.5f));
            }
        }
        var t = new List<int>();
        for (int r = 0; r < rows; r++)
        {
            int a = r * 4, b = (r + 1) % rows * 4;
            // Both walls face the road: the left one winds the other way round, or cars would pass through it.
            Face(t, a, b, b + 1, a + 1);
            Face(t, a + 2, a + 3, b + 3, b + 2);
        }
        return (v.ToArray(), t.ToArray());
    }

    /// <summary>
    /// The samples the collision surfaces are built on: dense through bends and rises, sparse on the straights,
    /// because the physics pays for every triangle each step.
    /// </summary>
    public static List<int> CollisionRows(TrackSpline spline)
    {
        const float maxTurn = 7f, maxBank = 1.5f, maxGap = 30f, maxSlopeChange = 0.02f;
        var s = spline.Samples;
        var rows = new List<int> { 0 };
        for (int i = 1; i < s.Count; i++)
        {
            var last = s[rows[^1]];
            var here = s[i];
            float turn = Mathf.Angle(last.Forward with { Y = 0 }, here.Forward with { Y = 0 });
            float bank = Mathf.Angle(last.Up, here.Up);
            float slope = MathF.Abs(last.Forward.Y - here.Forward.Y);
            if (turn > maxTurn || bank > maxBank || slope > maxSlopeChange || here.Distance - last.Distance >= maxGap)
                rows.Add(i - 1 > rows[^1] ? i - 1 : i);
        }
        return rows;
    }

    static void Face(List<int> t, int a, int b, int c, int d)
    {
        t.Add(a); t.Add(b); t.Add(c);
        t.Add(a); t.Add(c); t.Add(d);
    }

    /// <summary>A point <paramref name="offset"/> from the centre on one side, level across from a given height.</summary>
    static Vector3 Flat(TrackSample s, int side, float offset, float y)
    {
        var flatRight = Mathf.Normalized(s.Right with { Y = 0 });
        var p = s.Position + flatRight * side * offset;
        return p with { Y = y };
    }

    static Piece Band(TrackSample a, TrackSample b, float a0, float a1, float b0, float b1, Color c, float lift = 0f)
        => new(a.Across(a0, lift), a.Across(a1, lift), b.Across(b1, lift), b.Across(b0, lift), a.Up, c);

    /// <summary>A repeatable value in 0..1 for an integer, for shading variety.</summary>
    public static float Noise(int i)
    {
        uint h = (uint)i * 2654435761u;
        h ^= h >> 15; h *= 2246822519u; h ^= h >> 13;
        return (h & 0xffff) / 65535f;
    }
}
