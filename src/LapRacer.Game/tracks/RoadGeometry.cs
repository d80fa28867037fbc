using System.Numerics;
using LapRacer.Engine;

namespace LapRacer.Game;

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

    static readonly Color paint = new(0.93f, 0.93f, 0.9f);

    public static float WallOffset(TrackSample s) => s.Width / 2f + RunoffWidth + WallThickness / 2f;

    public static List<Mesh> Road(TrackSpline spline, Color asphalt)
    {
        var sink = new MeshSink("Road");
        var s = spline.Samples;
        int n = s.Count;
        for (int i = 0; i < n; i++)
        {
            var a = s[i]; var b = s[(i + 1) % n];
            bool dash = (int)(a.Distance / DashLength) % 2 == 0;
            // Slight per-segment shade breaks up the flat grey without a texture.
            var tar = PropMeshes.Shade(asphalt, 0.96f + 0.06f * Noise(i));
            float ha = a.Width / 2f, hb = b.Width / 2f;
            Band(sink, a, b, -ha, -ha + LineWidth, -hb, -hb + LineWidth, paint);
            Band(sink, a, b, -ha + LineWidth, -LineWidth / 2f, -hb + LineWidth, -LineWidth / 2f, tar);
            Band(sink, a, b, -LineWidth / 2f, LineWidth / 2f, -LineWidth / 2f, LineWidth / 2f, dash ? paint : tar);
            Band(sink, a, b, LineWidth / 2f, ha - LineWidth, LineWidth / 2f, hb - LineWidth, tar);
            Band(sink, a, b, ha - LineWidth, ha, hb - LineWidth, hb, paint);
        }
        StartLine(sink, spline);
        return sink.Finish();
    }

    /// <summary>A chequered band across the road where the lap starts and ends.</summary>
    static void StartLine(MeshSink sink, TrackSpline spline)
    {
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
    }

    /// <summary>Red-and-white kerbs on both edges through the corners, and the run-off strips out to the walls.</summary>
    public static List<Mesh> Verges(TrackSpline spline, Color runoff, Color[] kerb)
    {
        var sink = new MeshSink("Verge");
        var s = spline.Samples;
        int n = s.Count;
        for (int i = 0; i < n; i++)
        {
            var a = s[i]; var b = s[(i + 1) % n];
            bool corner = MathF.Abs(spline.CurvatureAt(i, 5)) > 1f / KerbRadius;
            var grass = PropMeshes.Shade(runoff, 0.95f + 0.1f * Noise(i + 7));
            foreach (int side in (ReadOnlySpan<int>)[-1, 1])
            {
                float ea = a.Width / 2f, eb = b.Width / 2f;
                if (corner)
                {
                    var k = kerb[(i / 2) % kerb.Length];
                    Band(sink, a, b, side * ea, side * (ea + KerbWidth), side * eb, side * (eb + KerbWidth), k, 0.06f);
                }
                // The run-off stays flat (unbanked) so its outer part never rises above the kerb.
                float start = corner ? KerbWidth : 0f;
                var a0 = a.Across(side * (ea + start)); var b0 = b.Across(side * (eb + start));
                var a1 = Flat(a, side, ea + RunoffWidth, a0.Y); var b1 = Flat(b, side, eb + RunoffWidth, b0.Y);
                sink.Quad(a0 - Vector3.UnitY * 0.02f, b0 - Vector3.UnitY * 0.02f, b1, a1, Vector3.UnitY, grass);
            }
        }
        return sink.Finish();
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
    public static List<Mesh> Wall(Vector3[] line, Color[] stripes)
    {
        var sink = new MeshSink("Wall");
        int n = line.Length;
        const int samplesPerBlock = 3;
        for (int i = 0; i < n; i++)
        {
            var a = line[i]; var b = line[(i + 1) % n];
            var f = Mathf.Normalized(b - a);
            var r = Mathf.Normalized(Vector3.Cross(f, Vector3.UnitY)) * (WallThickness / 2f);
            var up = Vector3.UnitY * WallHeight; var down = -Vector3.UnitY * WallDepth;
            var c = stripes[(i / samplesPerBlock) % stripes.Length];
            sink.Quad(a - r + down, b - r + down, b - r + up, a - r + up, -r, PropMeshes.Shade(c, 0.92f));
            sink.Quad(a + r + down, b + r + down, b + r + up, a + r + up, r, PropMeshes.Shade(c, 0.92f));
            sink.Quad(a - r + up, b - r + up, b + r + up, a + r + up, Vector3.UnitY, c);
        }
        return sink.Finish();
    }

    /// <summary>
    /// What the cars touch, far coarser than what is drawn: the road and run-offs as three flat pieces across at
    /// each of <paramref name="rowSamples"/> (see <see cref="CollisionRows"/>). Kerbs and paint are left out.
    /// </summary>
    public static (Vector3[] vertices, int[] triangles) Surface(TrackSpline spline, IReadOnlyList<int> rowSamples)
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
            for (int k = 0; k < 3; k++) Face(t, a + k, a + k + 1, b + k + 1, b + k);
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

    static void Band(MeshSink sink, TrackSample a, TrackSample b, float a0, float a1, float b0, float b1, Color c, float lift = 0f)
        => sink.Quad(a.Across(a0, lift), a.Across(a1, lift), b.Across(b1, lift), b.Across(b0, lift), a.Up, c);

    /// <summary>A repeatable value in 0..1 for an integer, for shading variety.</summary>
    public static float Noise(int i)
    {
        uint h = (uint)i * 2654435761u;
        h ^= h >> 15; h *= 2246822519u; h ^= h >> 13;
        return (h & 0xffff) / 65535f;
    }
}
