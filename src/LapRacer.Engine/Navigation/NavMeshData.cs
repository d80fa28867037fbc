using System.Numerics;

namespace LapRacer.Engine;

/// <summary>
/// A walkable triangle mesh with its adjacency. Triangles connect through shared edges, or through the
/// overlapping part of edges that lie on one line (a side area touching the road between two road vertices).
/// Paths are found with A* over the triangles and straightened with a funnel; all of it works on the
/// ground plane (x, z) with heights taken from the triangles.
/// </summary>
public sealed class NavMeshData
{
    /// <summary>How far off the mesh a path's end may lie and still count as on it.</summary>
    public const float SnapHorizontal = 1f, SnapVertical = 4f;
    const float CellSize = 10f;

    readonly Vector3[] vertices;
    readonly int[] indices;
    readonly List<Link>[] links;
    readonly int[] island;
    readonly float minX, minZ;
    readonly int columns, rows;
    readonly List<int>[] cells;

    // A* scratch, reused between searches (everything runs on the main thread).
    readonly float[] cost;
    readonly int[] cameFrom;
    readonly Vector3[] entry;
    readonly int[] visitMark;
    int visit;

    readonly record struct Link(int to, Vector3 a, Vector3 b);

    internal NavMeshData(Vector3[] vertices, int[] indices)
    {
        this.vertices = vertices;
        this.indices = indices;
        int n = indices.Length / 3;
        links = new List<Link>[n];
        for (int i = 0; i < n; i++) links[i] = new List<Link>(3);
        cost = new float[n];
        cameFrom = new int[n];
        entry = new Vector3[n];
        visitMark = new int[n];

        Connect();
        island = Islands();

        if (vertices.Length == 0) { cells = []; return; }
        float maxX = float.MinValue, maxZ = float.MinValue;
        minX = minZ = float.MaxValue;
        foreach (var v in vertices)
        {
            minX = MathF.Min(minX, v.X); minZ = MathF.Min(minZ, v.Z);
            maxX = MathF.Max(maxX, v.X); maxZ = MathF.Max(maxZ, v.Z);
        }
        columns = (int)((maxX - minX) / CellSize) + 1;
        rows = (int)((maxZ - minZ) / CellSize) + 1;
        cells = new List<int>[columns * rows];
        for (int t = 0; t < n; t++)
        {
            var (a, b, c) = Corners(t);
            int x0 = Column(MathF.Min(a.X, MathF.Min(b.X, c.X))), x1 = Column(MathF.Max(a.X, MathF.Max(b.X, c.X)));
            int z0 = Row(MathF.Min(a.Z, MathF.Min(b.Z, c.Z))), z1 = Row(MathF.Max(a.Z, MathF.Max(b.Z, c.Z)));
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                    (cells[z * columns + x] ??= new List<int>()).Add(t);
        }
    }

    public int TriangleCount => indices.Length / 3;
    public IReadOnlyList<Vector3> Vertices => vertices;
    public IReadOnlyList<int> Indices => indices;

    /// <summary>The nearest point of the mesh within <paramref name="maxDistance"/>, if any.</summary>
    public bool SamplePosition(Vector3 source, float maxDistance, out NavMeshHit hit)
    {
        bool found = Nearest(source, maxDistance, maxDistance, out _, out var p);
        hit = found ? new NavMeshHit(p, Vector3.Distance(p, source), true) : default;
        return found;
    }

    /// <summary>
    /// Fills <paramref name="path"/> with the corners of the shortest way from source to target. False, with
    /// no corners, when either end is off the mesh or the two lie on unconnected parts of it.
    /// </summary>
    public bool CalculatePath(Vector3 source, Vector3 target, NavMeshPath path)
    {
        path.ClearCorners();
        if (!Nearest(source, SnapHorizontal, SnapVertical, out int from, out var start)) return false;
        if (!Nearest(target, SnapHorizontal, SnapVertical, out int to, out var end)) return false;
        if (island[from] != island[to]) return false;
        var portals = Search(from, start, to, end);
        if (portals is null) return false;
        path.corners = Funnel(start, end, portals);
        path.status = NavMeshPathStatus.PathComplete;
        return true;
    }

    /// <summary>True when the point is within the snapping distance of the mesh.</summary>
    public bool Contains(Vector3 p) => Nearest(p, SnapHorizontal, SnapVertical, out _, out _);

    /// <summary>The point on the mesh under (or nearest to) <paramref name="p"/>, for keeping things on the surface.</summary>
    public bool Project(Vector3 p, out Vector3 onMesh) => Nearest(p, SnapHorizontal, SnapVertical, out _, out onMesh);

    (Vector3 a, Vector3 b, Vector3 c) Corners(int t) => (vertices[indices[3 * t]], vertices[indices[3 * t + 1]], vertices[indices[3 * t + 2]]);

    int Column(float x) => Math.Clamp((int)((x - minX) / CellSize), 0, columns - 1);
    int Row(float z) => Math.Clamp((int)((z - minZ) / CellSize), 0, rows - 1);

    bool Nearest(Vector3 p, float horizontal, float vertical, out int triangle, out Vector3 point)
    {
        triangle = -1;
        point = default;
        if (cells.Length == 0) return false;
        float best = float.MaxValue;
        int x0 = Column(p.X - horizontal), x1 = Column(p.X + horizontal);
        int z0 = Row(p.Z - horizontal), z1 = Row(p.Z + horizontal);
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                var list = cells[z * columns + x];
                if (list is null) continue;
                foreach (int t in list)
                {
                    var (a, b, c) = Corners(t);
                    var q = ClosestOnTriangle(p, a, b, c);
                    float dx = q.X - p.X, dz = q.Z - p.Z, dy = MathF.Abs(q.Y - p.Y);
                    if (dx * dx + dz * dz > horizontal * horizontal || dy > vertical) continue;
                    float d = Vector3.DistanceSquared(p, q);
                    if (d < best) { best = d; triangle = t; point = q; }
                }
            }
        return triangle >= 0;
    }

    void Connect()
    {
        var edges = new Dictionary<(int, int), (int tri, int a, int b)>();
        var open = new List<(int tri, int a, int b)>();
        for (int t = 0; t < TriangleCount; t++)
            for (int e = 0; e < 3; e++)
            {
                int a = indices[3 * t + e], b = indices[3 * t + (e + 1) % 3];
                var key = a < b ? (a, b) : (b, a);
                if (edges.Remove(key, out var other))
                {
                    links[t].Add(new Link(other.tri, vertices[a], vertices[b]));
                    links[other.tri].Add(new Link(t, vertices[a], vertices[b]));
                }
                else edges[key] = (t, a, b);
            }
        open.AddRange(edges.Values);
        // Edges left open may still touch along a line where a polygon meets the road between its vertices.
        for (int i = 0; i < open.Count; i++)
            for (int j = i + 1; j < open.Count; j++)
            {
                if (open[i].tri == open[j].tri) continue;
                if (Overlap(vertices[open[i].a], vertices[open[i].b], vertices[open[j].a], vertices[open[j].b], out var p, out var q))
                {
                    links[open[i].tri].Add(new Link(open[j].tri, p, q));
                    links[open[j].tri].Add(new Link(open[i].tri, p, q));
                }
            }
    }

    static bool Overlap(Vector3 p0, Vector3 p1, Vector3 q0, Vector3 q1, out Vector3 a, out Vector3 b)
    {
        const float lineTolerance = 0.05f, heightTolerance = 0.3f, minLength = 0.1f;
        a = b = default;
        var d = new Vector2(p1.X - p0.X, p1.Z - p0.Z);
        float len = d.Length();
        if (len < minLength) return false;
        var u = d / len;
        float Off(Vector3 v) => MathF.Abs(u.X * (v.Z - p0.Z) - u.Y * (v.X - p0.X));
        if (Off(q0) > lineTolerance || Off(q1) > lineTolerance) return false;
        float Along(Vector3 v) => (u.X * (v.X - p0.X) + u.Y * (v.Z - p0.Z)) / len;
        float s0 = Along(q0), s1 = Along(q1);
        float lo = MathF.Max(0f, MathF.Min(s0, s1)), hi = MathF.Min(1f, MathF.Max(s0, s1));
        if ((hi - lo) * len < minLength) return false;
        a = Vector3.Lerp(p0, p1, lo);
        b = Vector3.Lerp(p0, p1, hi);
        // The other edge must be at the same height there, or it is a bridge over the road, not a side area.
        float t0 = MathF.Abs(s1 - s0) < 1e-6f ? 0f : (lo - s0) / (s1 - s0), t1 = MathF.Abs(s1 - s0) < 1e-6f ? 0f : (hi - s0) / (s1 - s0);
        return MathF.Abs(Vector3.Lerp(q0, q1, t0).Y - a.Y) <= heightTolerance && MathF.Abs(Vector3.Lerp(q0, q1, t1).Y - b.Y) <= heightTolerance;
    }

    int[] Islands()
    {
        var id = new int[TriangleCount];
        Array.Fill(id, -1);
        var stack = new Stack<int>();
        int next = 0;
        for (int t = 0; t < id.Length; t++)
        {
            if (id[t] >= 0) continue;
            id[t] = next;
            stack.Push(t);
            while (stack.Count > 0)
                foreach (var l in links[stack.Pop()])
                    if (id[l.to] < 0) { id[l.to] = next; stack.Push(l.to); }
            next++;
        }
        return id;
    }

    /// <summary>A* over triangles, measured between portal midpoints; returns the portals crossed, in order.</summary>
    List<(Vector3 left, Vector3 right)>? Search(int from, Vector3 start, int to, Vector3 end)
    {
        visit++;
        var queue = new PriorityQueue<int, float>();
        cost[from] = 0; cameFrom[from] = -1; entry[from] = start; visitMark[from] = visit;
        queue.Enqueue(from, Flat(start, end));
        bool found = from == to;
        while (!found && queue.TryDequeue(out int t, out float priority))
        {
            if (t == to) { found = true; break; }
            if (priority > cost[t] + Flat(entry[t], end) + 1e-3f) continue; // stale entry
            foreach (var l in links[t])
            {
                var mid = (l.a + l.b) * 0.5f;
                float g = cost[t] + Flat(entry[t], mid);
                if (visitMark[l.to] == visit && g >= cost[l.to]) continue;
                visitMark[l.to] = visit;
                cost[l.to] = g; cameFrom[l.to] = t; entry[l.to] = mid;
                queue.Enqueue(l.to, g + Flat(mid, end));
            }
        }
        if (!found) return null;

        var chain = new List<int>();
        for (int t = to; t != -1; t = cameFrom[t]) chain.Add(t);
        chain.Reverse();
        var portals = new List<(Vector3, Vector3)>(chain.Count);
        for (int i = 0; i + 1 < chain.Count; i++)
        {
            var l = links[chain[i]].Find(x => x.to == chain[i + 1]);
            var (a, b, c) = Corners(chain[i]);
            var centre = (a + b + c) / 3f;
            var mid = (l.a + l.b) * 0.5f;
            portals.Add(Area2(centre, mid, l.a) > 0 ? (l.b, l.a) : (l.a, l.b));
        }
        return portals;
    }

    /// <summary>Simple stupid funnel: pulls the corridor of portals tight into its corners.</summary>
    static Vector3[] Funnel(Vector3 start, Vector3 end, List<(Vector3 left, Vector3 right)> portals)
    {
        portals.Add((end, end));
        var corners = new List<Vector3> { start };
        Vector3 apex = start, left = start, right = start;
        int apexIndex = -1, leftIndex = -1, rightIndex = -1;
        for (int i = 0; i < portals.Count; i++)
        {
            var (l, r) = portals[i];
            if (Area2(apex, right, r) <= 0f)
            {
                if (Same(apex, right) || Area2(apex, left, r) > 0f) { right = r; rightIndex = i; }
                else
                {
                    Add(corners, left);
                    apex = left; apexIndex = leftIndex;
                    left = right = apex; leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
            if (Area2(apex, left, l) >= 0f)
            {
                if (Same(apex, left) || Area2(apex, right, l) < 0f) { left = l; leftIndex = i; }
                else
                {
                    Add(corners, right);
                    apex = right; apexIndex = rightIndex;
                    left = right = apex; leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }
        Add(corners, end);
        return corners.ToArray();
    }

    static void Add(List<Vector3> corners, Vector3 p)
    {
        if (!Same(corners[^1], p)) corners.Add(p);
    }

    // Twice the signed area of (a, b, c) seen from above; positive when c lies to the +x side of a→b walking +z.
    static float Area2(Vector3 a, Vector3 b, Vector3 c) => (c.X - a.X) * (b.Z - a.Z) - (b.X - a.X) * (c.Z - a.Z);

    static bool Same(Vector3 a, Vector3 b) => (a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z) < 1e-6f;

    static float Flat(Vector3 a, Vector3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));

    static Vector3 ClosestOnTriangle(Vector3 p, Vector3 a, Vector3 b, Vector3 c)
    {
        var ab = b - a; var ac = c - a; var ap = p - a;
        float d1 = Vector3.Dot(ab, ap), d2 = Vector3.Dot(ac, ap);
        if (d1 <= 0 && d2 <= 0) return a;
        var bp = p - b;
        float d3 = Vector3.Dot(ab, bp), d4 = Vector3.Dot(ac, bp);
        if (d3 >= 0 && d4 <= d3) return b;
        float vc = d1 * d4 - d3 * d2;
        if (vc <= 0 && d1 >= 0 && d3 <= 0) return a + ab * (d1 / (d1 - d3));
        var cp = p - c;
        float d5 = Vector3.Dot(ab, cp), d6 = Vector3.Dot(ac, cp);
        if (d6 >= 0 && d5 <= d6) return c;
        float vb = d5 * d2 - d1 * d6;
        if (vb <= 0 && d2 >= 0 && d6 <= 0) return a + ac * (d2 / (d2 - d6));
        float va = d3 * d6 - d5 * d4;
        if (va <= 0 && d4 - d3 >= 0 && d5 - d6 >= 0) return b + (c - b) * ((d4 - d3) / (d4 - d3 + (d5 - d6)));
        float denom = 1f / (va + vb + vc);
        return a + ab * (vb * denom) + ac * (vc * denom);
    }
}
