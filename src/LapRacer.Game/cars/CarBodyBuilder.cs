/*
 * Turns a car style into a paint mesh, a trim mesh, wheel centres, a collision box and a plate
 * position. Build picks a recipe; each recipe lofts its shells into a paint sink and a trim sink,
 * lists boxes and cylinders as extras, merges those into the trim and hands the lot to Finish.
 * Station tables must run from tail to nose, because Loft caps the first row facing backwards and
 * the last facing forwards. Sinks and lists are made anew for each car, so only the colours are
 * shared.
 */
using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Kit;

namespace LapRacer.Game.Cars;

/// <summary>
/// Builds the low-poly car shapes. A shell is lofted through cross-sections along the car (half width, floor
/// and roof line at each station), so each style is a short table of numbers plus a few boxed details.
/// </summary>
public static class CarBodyBuilder
{
    /// <summary>
    /// Trim colours. Faces sent to the paint sink are white instead, so no style carries a body
    /// colour of its own.
    /// </summary>
    static readonly Color glass = new(0.12f, 0.16f, 0.2f), black = new(0.07f, 0.07f, 0.08f), chrome = new(0.72f, 0.74f, 0.76f);
    static readonly Color head = new(1f, 0.97f, 0.85f), tail = new(0.85f, 0.08f, 0.06f);

    /// <summary>A cross-section: at <paramref name="z"/>, half width, floor and top heights.</summary>
    readonly record struct Station(float Z, float W, float Bottom, float Top);

    /// <summary>
    /// For the Saloon styles the first table is the lower shell and the second the glass house,
    /// which needs at least two rows. A style without an arm of its own gets the open-wheel car.
    /// The rear value repeats the shell's first z less 0.01 (hatchback -1.85 and -1.86), so move
    /// both together.
    /// </summary>
    public static CarBody Build(CarBodyStyle style) => style switch
    {
        CarBodyStyle.Hatchback => Saloon(
            [new(-1.85f, 0.8f, 0.3f, 0.95f), new(-1.6f, 0.84f, 0.28f, 1.0f), new(1.2f, 0.84f, 0.28f, 0.92f), new(1.9f, 0.78f, 0.32f, 0.75f)],
            [new(-1.65f, 0.78f, 0.97f, 1.0f), new(-1.55f, 0.7f, 0.97f, 1.5f), new(-0.1f, 0.68f, 0.95f, 1.5f), new(0.75f, 0.78f, 0.93f, 0.95f)],
            wheelbase: (1.25f, -1.2f), track: 0.74f, radius: 0.32f, rear: -1.86f, spoiler: false),
        CarBodyStyle.Coupe => Saloon(
            [new(-2.2f, 0.84f, 0.28f, 0.85f), new(-1.8f, 0.9f, 0.25f, 0.92f), new(1.4f, 0.9f, 0.25f, 0.78f), new(2.25f, 0.82f, 0.3f, 0.58f)],
            [new(-1.9f, 0.84f, 0.88f, 0.9f), new(-1.1f, 0.72f, 0.9f, 1.25f), new(0.0f, 0.7f, 0.86f, 1.26f), new(0.8f, 0.84f, 0.8f, 0.82f)],
            wheelbase: (1.45f, -1.35f), track: 0.8f, radius: 0.33f, rear: -2.21f, spoiler: true),
        CarBodyStyle.Muscle => Saloon(
            [new(-2.4f, 0.92f, 0.32f, 0.98f), new(-2.2f, 0.95f, 0.3f, 1.02f), new(1.6f, 0.95f, 0.3f, 0.98f), new(2.45f, 0.92f, 0.32f, 0.86f)],
            [new(-1.6f, 0.9f, 1.0f, 1.02f), new(-1.2f, 0.76f, 1.0f, 1.38f), new(0.1f, 0.76f, 0.98f, 1.38f), new(0.7f, 0.9f, 0.98f, 1.0f)],
            wheelbase: (1.55f, -1.5f), track: 0.84f, radius: 0.36f, rear: -2.41f, spoiler: false, scoop: true),
        CarBodyStyle.Pickup => Pickup(),
        CarBodyStyle.Rally => Saloon(
            [new(-1.95f, 0.86f, 0.4f, 1.05f), new(-1.7f, 0.9f, 0.38f, 1.1f), new(1.25f, 0.9f, 0.38f, 1.02f), new(2.0f, 0.84f, 0.42f, 0.85f)],
            [new(-1.75f, 0.84f, 1.07f, 1.1f), new(-1.6f, 0.74f, 1.07f, 1.62f), new(-0.1f, 0.72f, 1.05f, 1.62f), new(0.8f, 0.84f, 1.02f, 1.05f)],
            wheelbase: (1.3f, -1.25f), track: 0.8f, radius: 0.34f, rear: -1.96f, spoiler: true, scoop: true, rally: true),
        _ => OpenWheel(),
    };

    /// <summary>A closed-wheel car: lower shell, glass house with a painted roof, lights, bumpers and extras.</summary>
    static CarBody Saloon(Station[] shell, Station[] house, (float front, float rear) wheelbase, float track, float radius,
        float rear, bool spoiler, bool scoop = false, bool rally = false)
    {
        var paint = new MeshSink("Body");
        var trim = new MeshSink("Trim");
        Loft(paint, null, shell, Color.white);
        // The glass house: the sides are windows, the top edge is painted roof.
        Loft(trim, paint, house, glass, roofOnly: true);
        // The last station is the nose and the first the tail; their half widths keep the lights
        // inside the body at each end.
        float front = shell[^1].Z, w = shell[^1].W;
        Details(trim, front, rear, w, shell[^1].Bottom, shell[0].W);
        var extras = new List<(Mesh, Matrix4x4, Color)>();
        if (spoiler)
        {
            // The wing stands 0.22 above the tail's top, and the struts are 0.22 tall and centred
            // halfway. For the coupe the wing is at 0.85 + 0.22 = 1.07 and the struts span 0.85 to
            // 1.07.
            float y = shell[0].Top + 0.22f;
            extras.Add((MeshBuilder.Box(new Vector3(shell[0].W * 2f, 0.05f, 0.3f)), Matrix4x4.CreateTranslation(0, y, rear + 0.2f), black));
            extras.Add((MeshBuilder.Box(new Vector3(0.06f, 0.22f, 0.15f)), Matrix4x4.CreateTranslation(0.55f, y - 0.11f, rear + 0.22f), black));
            extras.Add((MeshBuilder.Box(new Vector3(0.06f, 0.22f, 0.15f)), Matrix4x4.CreateTranslation(-0.55f, y - 0.11f, rear + 0.22f), black));
        }
        if (scoop)
        {
            // Midway between the front foot of the glass house and the nose: (0.7 + 2.45) / 2 =
            // 1.575 on the muscle car. The box is 0.12 tall and centred 0.03 above the bonnet
            // station, so 0.03 of it is sunk and no gap shows below.
            float z = (house[^1].Z + front) / 2f;
            extras.Add((MeshBuilder.Box(new Vector3(0.5f, 0.12f, 0.6f)), Matrix4x4.CreateTranslation(0, shell[^2].Top + 0.03f, z), black));
        }
        if (rally)
        {
            // The second house station is the rear edge of the roof. Raising the centre by half
            // the box's height rests it on the roof, from 1.62 to 1.72.
            extras.Add((MeshBuilder.Box(new Vector3(0.35f, 0.1f, 0.5f)), Matrix4x4.CreateTranslation(0, house[1].Top + 0.05f, house[1].Z + 0.6f), black));
            // A light pod on the bonnet and mud flaps behind the wheels.
            extras.Add((MeshBuilder.Box(new Vector3(1.1f, 0.16f, 0.12f)), Matrix4x4.CreateTranslation(0, shell[^1].Top + 0.1f, front - 0.15f), black));
            // Runs for -1 and 1 only: one lamp and one mud flap on each side.
            for (int k = -1; k <= 1; k += 2)
            {
                // The quarter turn about X points the cylinder's axis along the car. It must come
                // before the translation, or it would swing the offset round the origin too. The
                // lamp's face ends 0.04 ahead of the pod, so it is not buried.
                extras.Add((MeshBuilder.Cylinder(0.08f, 0.06f, 8), Matrix4x4.CreateRotationX(MathF.PI / 2) * Matrix4x4.CreateTranslation(k * 0.3f, shell[^1].Top + 0.12f, front - 0.08f), head));
                // 0.12 behind the rear tyre's back edge: -1.25 - 0.34 - 0.12 = -1.71 with the
                // rally numbers.
                extras.Add((MeshBuilder.Box(new Vector3(0.3f, 0.28f, 0.03f)), Matrix4x4.CreateTranslation(k * (track + 0.02f), 0.3f, wheelbase.rear - radius - 0.12f), black));
            }
        }
        var trimMesh = Merge(trim, extras);
        // The plate lies 0.02 behind the given rear, further out than the tail lights at 0.01.
        return Finish(paint, trimMesh, wheelbase, track, radius, 0.22f, shell, new Vector3(0, 0.55f, rear - 0.02f));
    }

    static CarBody Pickup()
    {
        // The top of about 1.2 is also the floor of the cab and of the bed's sides, so a change of
        // height here has to be carried into the house table and the extras.
        Station[] shell = [new(-2.5f, 0.95f, 0.5f, 1.15f), new(-2.4f, 0.98f, 0.48f, 1.2f), new(1.7f, 0.98f, 0.48f, 1.22f), new(2.5f, 0.95f, 0.5f, 1.05f)];
        Station[] house = [new(-0.45f, 0.95f, 1.2f, 1.22f), new(-0.4f, 0.88f, 1.2f, 1.95f), new(0.55f, 0.86f, 1.2f, 1.93f), new(1.15f, 0.95f, 1.22f, 1.24f)];
        var paint = new MeshSink("Body");
        var trim = new MeshSink("Trim");
        Loft(paint, null, shell, Color.white);
        Loft(trim, paint, house, glass, roofOnly: true);
        // The rear, widths and floor repeat the shell's end rows by hand and must follow them when
        // the table changes.
        Details(trim, shell[^1].Z, -2.5f, 0.95f, 0.5f, 0.95f);
        // Rails 0.4 tall centred at 1.4 stand on the deck at 1.2, and their 2.0 length centred at
        // -1.45 runs from the tailgate at -2.45 to the cab's back at -0.45. The posts, 0.8 tall
        // around 1.6, reach from the deck to the bar at 2.0.
        var extras = new List<(Mesh, Matrix4x4, Color)>
        {
            // The open bed: two side rails and a tailgate over the shell's rear deck, a bar behind the cab.
            (MeshBuilder.Box(new Vector3(0.1f, 0.4f, 2.0f)), Matrix4x4.CreateTranslation(0.92f, 1.4f, -1.45f), black),
            (MeshBuilder.Box(new Vector3(0.1f, 0.4f, 2.0f)), Matrix4x4.CreateTranslation(-0.92f, 1.4f, -1.45f), black),
            (MeshBuilder.Box(new Vector3(1.9f, 0.4f, 0.1f)), Matrix4x4.CreateTranslation(0, 1.4f, -2.45f), black),
            (MeshBuilder.Box(new Vector3(1.7f, 0.08f, 0.08f)), Matrix4x4.CreateTranslation(0, 2.0f, -0.55f), chrome),
            (MeshBuilder.Box(new Vector3(0.08f, 0.8f, 0.08f)), Matrix4x4.CreateTranslation(0.8f, 1.6f, -0.55f), chrome),
            (MeshBuilder.Box(new Vector3(0.08f, 0.8f, 0.08f)), Matrix4x4.CreateTranslation(-0.8f, 1.6f, -0.55f), chrome),
        };
        return Finish(paint, Merge(trim, extras), (1.65f, -1.6f), 0.9f, 0.42f, 0.3f, shell, new Vector3(0, 0.75f, -2.52f));
    }

    /// <summary>The open-wheel racer: a slim tub, sidepods, wings, the driver's helmet.</summary>
    static CarBody OpenWheel()
    {
        var paint = new MeshSink("Body");
        var trim = new MeshSink("Trim");
        // The tub and both sidepods share one sink, so they come out together as the paint mesh.
        Loft(paint, null, [new(-1.9f, 0.25f, 0.15f, 0.75f), new(-1.2f, 0.32f, 0.12f, 0.9f), new(-0.2f, 0.42f, 0.12f, 0.72f),
            new(0.6f, 0.34f, 0.14f, 0.6f), new(1.6f, 0.2f, 0.16f, 0.45f), new(2.4f, 0.12f, 0.18f, 0.32f)], Color.white);
        // Sidepods either side of the tub.
        Loft(paint, null, [new(-1.1f, 0.15f, 0.14f, 0.45f), new(-0.8f, 0.2f, 0.13f, 0.55f), new(0.5f, 0.2f, 0.13f, 0.55f), new(0.7f, 0.15f, 0.15f, 0.45f)], Color.white, xOffset: 0.55f);
        // The same table with the opposite offset; a section is symmetrical about its own centre,
        // so this mirrors the other pod. Keep the two tables equal. The pods' back end at -1.1
        // just clears the rear tyres, whose front edge is at -1.45 + 0.33 = -1.12.
        Loft(paint, null, [new(-1.1f, 0.15f, 0.14f, 0.45f), new(-0.8f, 0.2f, 0.13f, 0.55f), new(0.5f, 0.2f, 0.13f, 0.55f), new(0.7f, 0.15f, 0.15f, 0.45f)], Color.white, xOffset: -0.55f);
        // End plates sit at half their wing's width, 0.95 for the 1.9 front wing and 0.55 for the
        // 1.1 rear one, so width and offset change together.
        var extras = new List<(Mesh, Matrix4x4, Color)>
        {
            (MeshBuilder.Box(new Vector3(1.9f, 0.05f, 0.45f)), Matrix4x4.CreateTranslation(0, 0.14f, 2.4f), black),
            (MeshBuilder.Box(new Vector3(0.04f, 0.22f, 0.5f)), Matrix4x4.CreateTranslation(0.95f, 0.22f, 2.4f), black),
            (MeshBuilder.Box(new Vector3(0.04f, 0.22f, 0.5f)), Matrix4x4.CreateTranslation(-0.95f, 0.22f, 2.4f), black),
            (MeshBuilder.Box(new Vector3(1.1f, 0.06f, 0.4f)), Matrix4x4.CreateTranslation(0, 1.0f, -2.05f), black),
            (MeshBuilder.Box(new Vector3(1.1f, 0.05f, 0.25f)), Matrix4x4.CreateTranslation(0, 0.86f, -2.0f), black),
            (MeshBuilder.Box(new Vector3(0.04f, 0.55f, 0.55f)), Matrix4x4.CreateTranslation(0.55f, 0.78f, -2.02f), black),
            (MeshBuilder.Box(new Vector3(0.04f, 0.55f, 0.55f)), Matrix4x4.CreateTranslation(-0.55f, 0.78f, -2.02f), black),
            (MeshBuilder.Box(new Vector3(0.1f, 0.35f, 0.1f)), Matrix4x4.CreateTranslation(0, 0.75f, -1.85f), black),
            (MeshBuilder.Cylinder(0.16f, 0.3f, 10), Matrix4x4.CreateTranslation(0, 0.88f, -0.15f), new Color(0.95f, 0.85f, 0.1f)),
            (MeshBuilder.Box(new Vector3(0.3f, 0.08f, 0.12f)), Matrix4x4.CreateTranslation(0, 0.9f, 0.02f), glass),
            // Halo over the cockpit.
            (MeshBuilder.Box(new Vector3(0.05f, 0.05f, 0.7f)), Matrix4x4.CreateTranslation(0, 1.08f, 0.15f), black),
            (MeshBuilder.Box(new Vector3(0.05f, 0.3f, 0.05f)), Matrix4x4.CreateTranslation(0, 0.93f, 0.48f), black),
        };
        // Suspension arms out to the exposed wheels.
        foreach (var (x, z) in new[] { (0.55f, 1.6f), (-0.55f, 1.6f), (0.55f, -1.45f), (-0.55f, -1.45f) })
            extras.Add((MeshBuilder.Box(new Vector3(0.55f, 0.04f, 0.06f)), Matrix4x4.CreateTranslation(x, 0.33f, z), black));
        // The two stations here are never drawn; they only give Finish a collision box, 1.1 wide,
        // 0.78 tall and 4.3 long. The wheels, reaching 0.82 + 0.17 = 0.99 to each side, and the
        // wing tips stay outside it.
        var body = Finish(paint, Merge(trim, extras), (1.6f, -1.45f), 0.82f, 0.33f, 0.34f,
            [new(-1.9f, 0.55f, 0.12f, 0.9f), new(2.4f, 0.55f, 0.12f, 0.9f)], new Vector3(0, 0.7f, -2.1f));
        body.PlateSize = 0.1f;
        return body;
    }

    /// <summary>Headlights, tail lights, grille and bumpers on the shell's ends.</summary>
    static void Details(MeshSink trim, float front, float rear, float frontWidth, float bottom, float rearWidth)
    {
        // Heights at both ends count from the one floor value passed in. With the hatchback's 0.32
        // the headlights are centred at 0.69 and end at 0.75, the top of its nose.
        float y = bottom + 0.25f;
        // Panels stand 0.01 or 0.02 off the end caps, since faces in the same plane would flicker.
        // The lamp's outer edge stays 0.06 inside the body's side: 0.22 less half of 0.32.
        Panel(trim, new Vector3(frontWidth - 0.22f, y + 0.12f, front + 0.01f), new Vector2(0.32f, 0.12f), Vector3.UnitZ, head);
        Panel(trim, new Vector3(-frontWidth + 0.22f, y + 0.12f, front + 0.01f), new Vector2(0.32f, 0.12f), Vector3.UnitZ, head);
        Panel(trim, new Vector3(0, y + 0.1f, front + 0.01f), new Vector2(0.7f, 0.12f), Vector3.UnitZ, black);
        Panel(trim, new Vector3(0, bottom + 0.06f, front + 0.02f), new Vector2(frontWidth * 1.9f, 0.1f), Vector3.UnitZ, black);
        Panel(trim, new Vector3(rearWidth - 0.2f, y + 0.2f, rear - 0.01f), new Vector2(0.3f, 0.12f), -Vector3.UnitZ, tail);
        Panel(trim, new Vector3(-rearWidth + 0.2f, y + 0.2f, rear - 0.01f), new Vector2(0.3f, 0.12f), -Vector3.UnitZ, tail);
        Panel(trim, new Vector3(0, bottom + 0.06f, rear - 0.02f), new Vector2(rearWidth * 1.9f, 0.1f), -Vector3.UnitZ, black);
    }

    /// <summary>A flat rectangle facing along ±Z.</summary>
    static void Panel(MeshSink sink, Vector3 c, Vector2 size, Vector3 facing, Color color)
    {
        // Half extents in X and Y only, which is why the panel can face just forwards or
        // backwards. The corners run the same way round for both, so the facing passed on is what
        // tells them apart.
        var dx = new Vector3(size.X / 2f, 0, 0); var dy = new Vector3(0, size.Y / 2f, 0);
        sink.Quad(c - dx - dy, c + dx - dy, c + dx + dy, c - dx + dy, facing, color);
    }

    /// <summary>
    /// Lofts a closed shell through the stations (back to front) with a chamfered six-sided section, capped at both
    /// ends. With <paramref name="roofOnly"/> the top face goes to <paramref name="roof"/> (painted) and the rest is
    /// drawn in <paramref name="color"/> (glass).
    /// </summary>
    static void Loft(MeshSink sink, MeshSink? roof, Station[] st, Color color, bool roofOnly = false, float xOffset = 0f)
    {
        var rings = st.Select(s => Ring(s, xOffset)).ToArray();
        // Each pair of neighbouring stations gives one band of six quads, so four stations make
        // three bands.
        for (int j = 0; j + 1 < rings.Length; j++)
        {
            // The middle of the section at either end of the band. Subtracting their average from
            // the quad's centre gives a direction away from the body, which is a hint of the side
            // to show and not a unit vector.
            var axis0 = new Vector3(xOffset, (st[j].Bottom + st[j].Top) / 2f, st[j].Z);
            var axis1 = new Vector3(xOffset, (st[j + 1].Bottom + st[j + 1].Top) / 2f, st[j + 1].Z);
            for (int k = 0; k < 6; k++)
            {
                int k1 = (k + 1) % 6;
                var a = rings[j][k]; var b = rings[j][k1]; var c = rings[j + 1][k1]; var d = rings[j + 1][k];
                var outward = (a + b + c + d) / 4f - (axis0 + axis1) / 2f;
                // Edge 3 joins ring points 3 and 4, the two top corners. Reordering the points in
                // Ring would paint the wrong face.
                bool top = k == 3;
                var target = roofOnly && top && roof is not null ? roof : sink;
                var shade = roofOnly && top ? Color.white : color;
                target.Quad(a, b, c, d, outward, shade);
            }
        }
        // Caps go to the main sink even with roofOnly, so the ends of a glass house are glass.
        Cap(sink, rings[0], -Vector3.UnitZ, color);
        Cap(sink, rings[^1], Vector3.UnitZ, color);
    }

    /// <summary>
    /// Six corners in order round the section: floor at -X and +X, shoulder and top at +X, then top
    /// and shoulder at -X. Loft joins equal indexes of neighbouring rings, so the order must be the
    /// same for every station.
    /// </summary>
    static Vector3[] Ring(Station s, float x)
    {
        // Sides rise straight to 62% of the height, then lean in to 82% of the half width at the
        // top. Floor 0.3, top 0.95 and half width 0.8 give a shoulder at 0.703 and a top half
        // width of 0.656.
        float mid = s.Bottom + (s.Top - s.Bottom) * 0.62f;
        return
        [
            new(x - s.W, s.Bottom, s.Z), new(x + s.W, s.Bottom, s.Z), new(x + s.W, mid, s.Z),
            new(x + s.W * 0.82f, s.Top, s.Z), new(x - s.W * 0.82f, s.Top, s.Z), new(x - s.W, mid, s.Z),
        ];
    }

    /// <summary>
    /// Fans triangles from the average of the corners, which lies inside the section because the
    /// section is convex. The remainder closes the fan from the last corner to the first.
    /// </summary>
    static void Cap(MeshSink sink, Vector3[] ring, Vector3 facing, Color color)
    {
        var c = ring.Aggregate(Vector3.Zero, (s, p) => s + p) / ring.Length;
        for (int k = 0; k < ring.Length; k++) sink.Triangle(c, ring[k], ring[(k + 1) % ring.Length], facing, color);
    }

    static Mesh Merge(MeshSink trim, List<(Mesh, Matrix4x4, Color)> extras)
    {
        // The lofted trim is already in car space and takes the identity; each extra is built
        // round its own origin and needs its matrix to reach its place.
        var parts = trim.Finish().Select(m => (m, Matrix4x4.Identity, Color.white)).Concat(extras);
        return MeshBuilder.Merge(parts)[0];
    }

    static CarBody Finish(MeshSink paint, Mesh trim, (float front, float rear) wheelbase, float track, float radius, float wheelWidth,
        Station[] shell, Vector3 plate)
    {
        // The box is measured from the shell stations alone, so cab, wings and rails do not
        // enlarge it. The hatchback gets 1.68 by 0.72 by 3.75, centred at height 0.64, with its
        // roof at 1.5 above the box. Wheel centres lie one radius up, so the tyres touch y = 0.
        float minZ = shell.Min(s => s.Z), maxZ = shell.Max(s => s.Z);
        float w = shell.Max(s => s.W), bottom = shell.Min(s => s.Bottom), top = shell.Max(s => s.Top);
        return new CarBody
        {
            Paint = paint.Finish()[0],
            Trim = trim,
            Wheels = [new(track, radius, wheelbase.front), new(-track, radius, wheelbase.front), new(track, radius, wheelbase.rear), new(-track, radius, wheelbase.rear)],
            WheelRadius = radius,
            WheelWidth = wheelWidth,
            BoxCenter = new Vector3(0, (bottom + top) / 2f, (minZ + maxZ) / 2f),
            BoxSize = new Vector3(w * 2f, top - bottom, maxZ - minZ),
            PlatePosition = plate,
        };
    }

    /// <summary>A wheel lying on its side (axle along X): tyre with a lighter rim on both faces.</summary>
    public static Mesh Wheel(float radius, float width)
    {
        // The cylinder is built standing along Y; a quarter turn about Z lays it along X.
        var axle = Matrix4x4.CreateRotationZ(MathF.PI / 2f);
        // The rim is 0.02 wider than the tyre, so it stands out 0.01 on each face and is not
        // hidden inside it.
        return MeshBuilder.Merge([
            (MeshBuilder.Cylinder(radius, width, 14), axle, black),
            (MeshBuilder.Cylinder(radius * 0.62f, width + 0.02f, 10), axle, chrome),
        ])[0];
    }
}
