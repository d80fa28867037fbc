using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Powers;
using LapRacer.Vehicles;

namespace LapRacer.Game.Tracks;

/// <summary>
/// Turns a track file into scene objects: road, kerbs, walls, terrain and scenery, then the race furniture
/// (checkpoints, lap lines, grid, pickup places, teleport zones, cinematic paths, racing line and nav mesh).
/// The lap runs in the order of the control points and starts at the first one.
/// </summary>
public static class TrackBuilder
{
    public const float CheckpointSpacing = 40f;
    /// <summary>The run-offs' tyre grip (a share of the road's) and their drag on a car (1/s).</summary>
    public const float RunoffGrip = 0.6f, RunoffDrag = 0.3f;
    public const int GridSlots = 6;
    const float TriggerHeight = 5f, TriggerDepth = 2f;
    // Big enough that a view draws a few dozen regions, small enough that the ones behind it are skipped.
    public const float BatchRegionSize = 80f;
    /// <summary>From this distance on the ground and other still meshes are drawn in their coarser far versions.</summary>
    public const float FarDetailDistance = 120f;
    const float SceneryDetailDistance = 40f;
    /// <summary>The trees, rocks and lamps beside the track: seen by the race cameras, left out of the mini-map's picture.</summary>
    public const int SceneryLayer = 8;

    public static TrackInstance Build(int mapIndex) => Build(TrackCatalog.Get(mapIndex), mapIndex);

    public static TrackInstance Build(TrackData data, int seed)
    {
        var spline = new TrackSpline(data.Points);
        var root = new GameObject("Track");
        var track = new TrackInstance { Data = data, Spline = spline, Root = root };
        float hills = data.Hills;

        // A host nobody looks at gets the surfaces the cars touch and nothing drawn: the same race, built in a tenth of the time.
        bool drawn = GameHost.Current.Drawn;
        if (drawn) ApplyLook(data);
        var white = new Material("Track", Color.white);
        var road = Group(root, TrackNames.Road, Layers.Road);
        if (drawn)
        {
            Visuals(road, RoadGeometry.Road(spline, TrackData.ColorOf(data.RoadColor)), white);
            foreach (var m in RoadGeometry.StartLine(spline)) Visual(road, m, white);
            var runoff = PropMeshes.Shade(TrackData.ColorOf(data.GroundColor), 0.85f);
            Visuals(road, RoadGeometry.Verges(spline, runoff, data.KerbColors.Select(TrackData.ColorOf).ToArray()), white);
        }
        var rows = RoadGeometry.CollisionRows(spline);
        Collision(road, "RoadSurface", RoadGeometry.Surface(spline, rows));
        // The grass beside the road: a car on it slows and slides, so cutting a corner does not pay.
        var grass = Collision(road, TrackNames.RunoffSurface, RoadGeometry.Surface(spline, rows, runoffs: true)).AddComponent<GroundSurface>();
        (grass.grip, grass.drag) = (RunoffGrip, RunoffDrag);

        var walls = Group(root, TrackNames.Walls, Layers.Wall);
        if (drawn)
            foreach (int side in (ReadOnlySpan<int>)[-1, 1])
                Visuals(walls, RoadGeometry.Wall(RoadGeometry.WallLine(spline, side), [TrackData.ColorOf(data.WallColor), TrackData.ColorOf(data.KerbColors[0])]), white);
        Collision(walls, "WallFaces", RoadGeometry.WallFaces(spline, rows));
        if (drawn) Surroundings(root, spline, data, hills, seed, white);

        Checkpoints(track);
        LapLines(track);
        Grid(track);
        PickupPlaces(track);
        TeleportZones(track);
        CameraPaths(track);
        RacingLine(track);
        NavMesh(track);
        return track;
    }

    // The ground, sea, props and start gantry: seen, never touched.
    static void Surroundings(GameObject root, TrackSpline spline, TrackData data, float hills, int seed, Material white)
    {
        var terrain = Group(root, "Terrain", Layers.Default);
        Visuals(terrain, TerrainGeometry.Build(spline, data, hills, BatchRegionSize), white);

        if (data.SeaLevel is float sea)
        {
            var (min, max) = TerrainGeometry.Bounds(spline);
            var size = max - min + new Vector2(4 * TerrainGeometry.Margin);
            var water = Visual(terrain, MeshBuilder.Plane(size.X, size.Y, 1, 1), new Material("Sea", TrackData.ColorOf(data.SeaColor)));
            water.name = "Sea";
            water.transform.localPosition = new Vector3((min.X + max.X) / 2f, sea, (min.Y + max.Y) / 2f);
        }
        var scenery = Group(root, "Scenery", SceneryLayer);
        var planted = SceneryPlanter.Plant(spline, data, hills, seed);
        // Undersides of canopies and trunks show only from close by: further away the props go without them, and
        // far away with fewer sides too. Each prop is an object of its own, so all its versions batch in its region.
        var undersideless = new Dictionary<Mesh, Mesh>();
        Mesh WithoutUndersides(Mesh m) => undersideless.TryGetValue(m, out var u) ? u : undersideless[m] = MeshBuilder.WithoutFacesTowards(m, -Vector3.UnitY);
        foreach (var prop in planted.Lit)
        {
            Matrix4x4.Decompose(prop.At, out var scale, out var rotation, out var position);
            foreach (var (mesh, from, to) in new[] { (prop.Near, 0f, SceneryDetailDistance), (WithoutUndersides(prop.Near), SceneryDetailDistance, FarDetailDistance),
                         (WithoutUndersides(prop.Far), FarDetailDistance, float.PositiveInfinity) })
            {
                var go = Visual(scenery, mesh, white);
                go.transform.localPosition = position;
                go.transform.localRotation = rotation;
                go.transform.localScale = scale;
                var r = go.GetComponent<MeshRenderer>()!;
                (r.minDrawDistance, r.maxDrawDistance) = (from, to);
            }
        }
        var glow = new Material("Lamp", Color.white) { unlit = true };
        foreach (var m in planted.Glowing) Visual(scenery, m, glow);
        Gantry(root, spline, data, white);
        StaticBatching.Combine(root, BatchRegionSize);
    }

    /// <summary>Sky, fog, sun and ambient light of the track's theme.</summary>
    static void ApplyLook(TrackData d)
    {
        RenderSettings.skyTopColor = TrackData.ColorOf(d.SkyTopColor);
        RenderSettings.skyHorizonColor = TrackData.ColorOf(d.SkyHorizonColor);
        RenderSettings.fog = true;
        RenderSettings.fogColor = TrackData.ColorOf(d.FogColor);
        RenderSettings.fogStartDistance = d.FogStart;
        RenderSettings.fogEndDistance = d.FogEnd;
        RenderSettings.ambientLight = TrackData.ColorOf(d.AmbientColor);
        RenderSettings.sunColor = TrackData.ColorOf(d.SunColor);
        if (d.SunDirection.Length == 3) RenderSettings.sunDirection = new Vector3(d.SunDirection[0], d.SunDirection[1], d.SunDirection[2]);
    }

    /// <summary>Posts and a beam over the start line, the track's name on the beam facing the arriving cars.</summary>
    static void Gantry(GameObject root, TrackSpline spline, TrackData data, Material material)
    {
        var at = spline.At(0);
        var go = new GameObject(TrackNames.Gantry);
        go.transform.SetParent(root.transform, false);
        go.transform.SetPositionAndRotation(at.Position, Mathf.LookRotation(at.Forward));
        float half = at.Width / 2f + RoadGeometry.RunoffWidth - 0.5f;
        var post = MeshBuilder.Box(new Vector3(0.6f, 5.6f, 0.6f));
        var beam = MeshBuilder.Box(new Vector3(half * 2f + 0.6f, 1.6f, 0.5f));
        var dark = new Color(0.15f, 0.16f, 0.18f);
        var mesh = MeshBuilder.Merge([
            (post, Matrix4x4.CreateTranslation(half, 2.8f, 0), dark),
            (post, Matrix4x4.CreateTranslation(-half, 2.8f, 0), dark),
            (beam, Matrix4x4.CreateTranslation(0, 5.9f, 0), new Color(0.85f, 0.1f, 0.1f)),
        ])[0];
        Visual(go, mesh, material);
        var label = new GameObject(TrackNames.GantryText);
        label.transform.SetParent(go.transform, false);
        // The text is read by a viewer looking along its forward: the cars arrive looking along the lap.
        label.transform.localPosition = new Vector3(0, 5.9f, -0.3f);
        var text = label.AddComponent<TextMesh>();
        text.text = data.Name.ToUpperInvariant();
        text.characterSize = 1.1f;
        text.color = Color.white;
    }

    static void Checkpoints(TrackInstance t)
    {
        var group = Group(t.Root, "WayPoints", Layers.Trigger);
        int count = Math.Max(3, (int)MathF.Round(t.Spline.Length / CheckpointSpacing));
        float step = t.Spline.Length / count;
        for (int k = 0; k < count; k++)
            t.Waypoints.Add(LineTrigger(group, TrackNames.WayPoint + k, TrackTags.DirectionPoints, t.Spline.At(step * (k + 0.5f))).transform);
    }

    static void LapLines(TrackInstance t)
    {
        t.FinishLapTrigger = LineTrigger(t.Root, "FinishLine", TrackTags.Finish, t.Spline.At(0));
        t.HalfLapTrigger = LineTrigger(t.Root, "HalfLapLine", TrackTags.Middle, t.Spline.At(t.Spline.Length / 2f));
    }

    /// <summary>A trigger box standing across the road and its run-off, facing the driving direction.</summary>
    static GameObject LineTrigger(GameObject parent, string name, string tag, TrackSample at)
    {
        var go = Node(parent, name, at.Position, Mathf.LookRotation(at.Forward, at.Up));
        go.tag = tag;
        go.layer = Layers.Trigger;
        var box = go.AddComponent<BoxCollider>();
        (box.center, box.size) = LineTriggerBox(at);
        box.isTrigger = true;
        return go;
    }

    static (Vector3 center, Vector3 size) LineTriggerBox(TrackSample at)
        => (new Vector3(0, TriggerHeight / 2f - 0.5f, 0), new Vector3(at.Width + 2 * RoadGeometry.RunoffWidth, TriggerHeight, TriggerDepth));

    /// <summary>Two staggered columns behind the finish line, pole on the left.</summary>
    static void Grid(TrackInstance t)
    {
        var group = Group(t.Root, "SpawnPoints", Layers.Default);
        for (int k = 0; k < GridSlots; k++)
        {
            int row = k / 2, col = k % 2;
            var at = t.Spline.At(-8f - row * 10f - col * 5f);
            float lateral = (col == 0 ? -1 : 1) * at.Width / 4f;
            var pos = at.Across(lateral, 0.6f);
            t.SpawnPoints.Add(Node(group, "Slot" + k, pos, Mathf.LookRotation(at.Forward, at.Up)).transform);
        }
        var centre = t.Spline.At(-20f);
        t.GridCentre = Node(group, "GridCentre", centre.Across(0, 1f), Mathf.LookRotation(centre.Forward)).transform;
    }

    static void PickupPlaces(TrackInstance t)
    {
        var coins = Group(t.Root, "CoinSpawns", Layers.Pickup);
        float[] coinAt = [0.12f, 0.27f, 0.41f, 0.58f, 0.72f, 0.86f];
        for (int g = 0; g < coinAt.Length; g++)
            t.CoinSpawnGroups.Add(Across(coins, "Coins" + g, t.Spline.At(coinAt[g] * t.Spline.Length), 5));
        var powers = Group(t.Root, "PowerSpawns", Layers.Pickup);
        float[] powerAt = [0.2f, 0.36f, 0.53f, 0.79f];
        for (int g = 0; g < powerAt.Length; g++)
            t.PowerSpawnGroups.Add(Across(powers, "Powers" + g, t.Spline.At(powerAt[g] * t.Spline.Length), PowerCatalog.All.Count));
    }

    /// <summary>A row of <paramref name="count"/> places spread across the road, a metre up (one power's lane each for the power rows).</summary>
    static Transform[] Across(GameObject parent, string name, TrackSample at, int count)
    {
        var group = Node(parent, name, at.Position, Mathf.LookRotation(at.Forward, at.Up));
        var points = new Transform[count];
        float spread = at.Width * 0.6f;
        for (int i = 0; i < count; i++)
        {
            float lateral = count == 1 ? 0 : -spread / 2f + spread * i / (count - 1);
            points[i] = Node(group, "Point" + i, at.Across(lateral, 1f), Mathf.LookRotation(at.Forward, at.Up)).transform;
        }
        return points;
    }

    /// <summary>
    /// Volumes just outside both walls, in pieces short enough to follow the bends, and one under the whole
    /// track for anything that falls.
    /// </summary>
    static void TeleportZones(TrackInstance t)
    {
        var group = Group(t.Root, "TeleportZones", Layers.Trigger);
        var s = t.Spline.Samples;
        foreach (int side in (ReadOnlySpan<int>)[-1, 1])
        {
            int start = 0;
            for (int i = 1; i <= s.Count; i++)
            {
                var a = s[start]; var b = s[i % s.Count];
                float heading = Mathf.Angle(a.Forward with { Y = 0 }, b.Forward with { Y = 0 });
                if (heading < 12f && i - start < 25 && i < s.Count) continue;
                var mid = s[(start + i) / 2 % s.Count];
                var flatRight = Mathf.Normalized(mid.Right with { Y = 0 });
                float offset = RoadGeometry.WallOffset(mid) + RoadGeometry.WallThickness / 2f + ZoneWidth / 2f + 0.5f;
                var centre = (a.Position + b.Position) / 2f + flatRight * side * offset;
                float length = Vector3.Distance(a.Position, b.Position) + 2f;
                var rotation = Mathf.LookRotation((b.Position - a.Position) with { Y = 0 });
                start = i;
                var size = new Vector3(ZoneWidth, 14f, length);
                // Inside a tight bend a zone could reach back onto the road; there the walls hold the car anyway.
                if (CoversRoad(t.Spline, centre, rotation, size)) continue;
                t.TeleportZones.Add(Zone(group, "TeleportZone" + t.TeleportZones.Count, centre, rotation, size));
            }
        }
        var (min, max) = TerrainGeometry.Bounds(t.Spline);
        float floor = s.Min(p => p.Position.Y) - 12f;
        var under = new Vector3(max.X - min.X + 2 * TerrainGeometry.Margin, 4f, max.Y - min.Y + 2 * TerrainGeometry.Margin);
        t.TeleportZones.Add(Zone(group, "TeleportZoneBelow", new Vector3((min.X + max.X) / 2f, floor, (min.Y + max.Y) / 2f), Quaternion.Identity, under));
    }

    static GameObject Zone(GameObject parent, string name, Vector3 centre, Quaternion rotation, Vector3 size)
    {
        var zone = Node(parent, name, centre, rotation);
        var box = zone.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        zone.AddComponent<TeleportZone>();
        return zone;
    }

    const float ZoneWidth = 8f;

    /// <summary>True when a box (centred, turned by <paramref name="rotation"/>) holds any part of the road or run-off.</summary>
    static bool CoversRoad(TrackSpline spline, Vector3 centre, Quaternion rotation, Vector3 size)
    {
        var inverse = Quaternion.Inverse(rotation);
        var half = size / 2f + new Vector3(0.5f, 0, 0.5f);
        foreach (var s in spline.Samples)
        {
            float reach = s.Width / 2f + RoadGeometry.RunoffWidth;
            foreach (var p in (ReadOnlySpan<Vector3>)[s.Across(-reach), s.Position, s.Across(reach)])
            {
                var local = Vector3.Transform(p - centre, inverse);
                if (MathF.Abs(local.X) < half.X && MathF.Abs(local.Y) < half.Y && MathF.Abs(local.Z) < half.Z) return true;
            }
        }
        return false;
    }

    /// <summary>Three sweeps over the grid: down from ahead, along its side, and up from behind.</summary>
    static void CameraPaths(TrackInstance t)
    {
        var group = Group(t.Root, "CameraPaths", Layers.Default);
        var sp = t.Spline;
        Vector3 P(float d, float lateral, float height) { var s = sp.At(d); return s.Across(lateral) + Vector3.UnitY * height; }
        float w = sp.At(0).Width;
        Vector3[][] paths =
        [
            [P(45, 0, 22), P(15, -w * 0.4f, 12), P(-15, -w * 0.7f, 6), P(-40, -w * 0.6f, 4), P(-60, 0, 5)],
            [P(10, w * 0.65f, 2.5f), P(-12, w * 0.65f, 2f), P(-32, w * 0.65f, 2.5f), P(-52, w * 0.5f, 5f), P(-70, 0, 9f)],
            [P(-75, 0, 3), P(-50, w * 0.3f, 8), P(-20, 0, 14), P(10, -w * 0.3f, 10), P(30, 0, 6)],
        ];
        for (int i = 0; i < paths.Length; i++)
        {
            var go = new GameObject("CameraPath" + i);
            go.transform.SetParent(group.transform, false);
            var path = go.AddComponent<CameraPath>();
            path.waypoints = paths[i];
            t.CameraPaths.Add(path);
        }
    }

    /// <summary>
    /// The AI's line: the centre line pulled towards the inside of each corner, smoothed, with a target speed
    /// from its curvature and a braking distance ahead of every slow part.
    /// </summary>
    static void RacingLine(TrackInstance t)
    {
        const int every = 2;
        const float lateralGrip = 9f, braking = 7f, minSpeed = 9f, maxSpeed = 70f;
        var s = t.Spline.Samples;
        int n = s.Count / every;
        var offset = new float[n];
        for (int i = 0; i < n; i++)
        {
            float k = t.Spline.CurvatureAt(i * every, 6);
            float room = MathF.Max(0f, s[i * every].Width / 2f - 2.5f) * 0.6f;
            offset[i] = -Mathf.Clamp(k * 40f, -1f, 1f) * room;
        }
        for (int pass = 0; pass < 4; pass++) offset = Smooth(offset, 4);
        var line = new Vector3[n];
        var widths = new float[n];
        for (int i = 0; i < n; i++)
        {
            line[i] = s[i * every].Across(offset[i], 0.3f);
            widths[i] = s[i * every].Width;
        }
        var speeds = new float[n];
        for (int i = 0; i < n; i++)
        {
            var a = line[(i - 3 + n) % n]; var b = line[i]; var c = line[(i + 3) % n];
            float k = Curvature(a, b, c);
            speeds[i] = Mathf.Clamp(MathF.Sqrt(lateralGrip / MathF.Max(k, 1e-4f)), minSpeed, maxSpeed);
        }
        // Twice round backwards, so the braking before the first corner sees the end of the lap.
        for (int pass = 0; pass < 2; pass++)
            for (int i = n - 1; i >= 0; i--)
            {
                int next = (i + 1) % n;
                float ds = Vector3.Distance(line[i], line[next]);
                speeds[i] = MathF.Min(speeds[i], MathF.Sqrt(speeds[next] * speeds[next] + 2f * braking * ds));
            }
        var go = new GameObject("RacingLine");
        go.transform.SetParent(t.Root.transform, false);
        t.RacingLine = go.AddComponent<WaypointContainer>();
        t.RacingLine.SetPoints(line, widths, speeds);
    }

    static float[] Smooth(float[] v, int reach)
    {
        int n = v.Length;
        var r = new float[n];
        for (int i = 0; i < n; i++)
        {
            float sum = 0;
            for (int k = -reach; k <= reach; k++) sum += v[((i + k) % n + n) % n];
            r[i] = sum / (2 * reach + 1);
        }
        return r;
    }

    /// <summary>1 / radius of the circle through three points, on the ground plane.</summary>
    static float Curvature(Vector3 a, Vector3 b, Vector3 c)
    {
        float ab = Vector2.Distance(new(a.X, a.Z), new(b.X, b.Z)), bc = Vector2.Distance(new(b.X, b.Z), new(c.X, c.Z)), ca = Vector2.Distance(new(c.X, c.Z), new(a.X, a.Z));
        float cross = MathF.Abs((b.X - a.X) * (c.Z - a.Z) - (b.Z - a.Z) * (c.X - a.X));
        float denom = ab * bc * ca;
        return denom < 1e-6f ? 0f : 2f * cross / denom;
    }

    static void NavMesh(TrackInstance t)
    {
        var left = t.Spline.Samples.Select(s => s.LeftEdge).ToList();
        var right = t.Spline.Samples.Select(s => s.RightEdge).ToList();
        var go = new GameObject("NavMesh");
        go.transform.SetParent(t.Root.transform, false);
        t.NavMesh = go.AddComponent<NavMeshSurface>();
        t.NavMesh.navMeshData = new NavMeshBuilder().AddStrip(left, right, true).Build();
    }

    static GameObject Group(GameObject parent, string name, int layer)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    static GameObject Node(GameObject parent, string name, Vector3 position, Quaternion rotation)
    {
        var go = new GameObject(name) { layer = parent.layer };
        go.transform.SetParent(parent.transform, false);
        go.transform.SetPositionAndRotation(position, rotation);
        return go;
    }

    // The road's and walls' drawn meshes go on the ground's layer, so a region's road, walls and ground batch into
    // one mesh; those groups' own layers are for the undrawn surfaces the cars touch.
    static GameObject Visual(GameObject parent, Mesh mesh, Material material)
    {
        var go = new GameObject(mesh.name) { layer = parent.layer is Layers.Road or Layers.Wall ? Layers.Default : parent.layer };
        go.transform.SetParent(parent.transform, false);
        go.AddComponent<MeshFilter>().mesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }

    /// <summary>The near version drawn closer than <see cref="FarDetailDistance"/>, the far one from there on.</summary>
    static void Visuals(GameObject parent, DetailedMeshes meshes, Material material)
    {
        foreach (var m in meshes.Near) Visual(parent, m, material).GetComponent<MeshRenderer>()!.maxDrawDistance = FarDetailDistance;
        foreach (var m in meshes.Far) Visual(parent, m, material).GetComponent<MeshRenderer>()!.minDrawDistance = FarDetailDistance;
    }

    /// <summary>An undrawn triangle surface the cars drive on or bump into.</summary>
    static GameObject Collision(GameObject parent, string name, (Vector3[] vertices, int[] triangles) surface)
    {
        var go = new GameObject(name) { layer = parent.layer };
        go.transform.SetParent(parent.transform, false);
        var collider = go.AddComponent<MeshCollider>();
        collider.vertices = surface.vertices;
        collider.triangles = surface.triangles;
        return go;
    }
}
