using System.Diagnostics;
using System.Numerics;
using LapRacer.Engine;
using LapRacer.Vehicles;

// Physics bench: six raycast cars driving on a large static ground among 200 static boxes. Times one
// engine frame of 0.02 s (the cars' physics-step logic and one Jitter step; nothing else is in the scene) and
// prints the median, the 99th percentile and the speed-up over real time. It never fails on time. The cars
// drive circles in the open middle of the field, the boxes standing round them like a track's scenery.

const int Cars = 6, Boxes = 200, Frames = 5000;
using var host = new GameHost(Path.Combine(Path.GetTempPath(), "lapracer-physics-bench"));

var ground = new GameObject("ground") { layer = Layers.Road };
ground.transform.position = new Vector3(0, -0.5f, 0);
ground.AddComponent<BoxCollider>().size = new Vector3(2000, 1, 2000);
var random = new Random(7);
for (int i = 0; i < Boxes; i++)
{
    var box = new GameObject("box") { layer = Layers.Wall };
    float angle = random.NextSingle() * MathF.Tau, radius = 250f + random.NextSingle() * 350f;
    box.transform.position = new Vector3(MathF.Cos(angle) * radius, 1f, MathF.Sin(angle) * radius);
    box.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.NextSingle() * 3f);
    box.AddComponent<BoxCollider>().size = new Vector3(2 + random.NextSingle() * 6, 2, 2 + random.NextSingle() * 6);
}
var cars = new List<VehicleController>();
for (int i = 0; i < Cars; i++) cars.Add(Car(new Vector3(i * 60f - 150f, 0.05f, 0)));

// Two seconds of warm-up lets the JIT finish its optimised tiers before anything is timed.

var sw = Stopwatch.StartNew();
while (sw.Elapsed.TotalSeconds < 2) Frame();
var times = new double[Frames];
for (int i = 0; i < Frames; i++)
{
    sw.Restart();
    Frame();
    times[i] = sw.Elapsed.TotalMicroseconds;
}
Array.Sort(times);
double median = times[Frames / 2], p99 = times[Frames * 99 / 100];
Console.WriteLine($"physics step, {Cars} cars, {Boxes} static boxes: median {median:F1} µs, p99 {p99:F1} µs (goal: median ≤ 100 µs)");
Console.WriteLine($"faster than real time: {20_000 / median:F0}×");
Console.WriteLine($"mean car speed at the end: {cars.Average(c => c.speed):F0} km/h, all upright: {cars.All(c => c.transform.up.Y > 0.9f)}");

void Frame()
{
    foreach (var c in cars)
    {
        c.throttleInput = 0.8f;
        c.steerInput = 0.35f;
    }
    host.Step(0.02f);
}

static VehicleController Car(Vector3 at)
{
    var root = new GameObject("car") { layer = Layers.Car };
    root.transform.position = at;
    var body = root.AddComponent<RigidBody>();
    body.mass = 1200f;
    body.centerOfMass = new Vector3(0, 0.35f, 0);
    var shell = new GameObject("body") { layer = Layers.Car };
    shell.transform.SetParent(root.transform, false);
    shell.transform.localPosition = new Vector3(0, 0.8f, 0);
    shell.AddComponent<BoxCollider>().size = new Vector3(1.8f, 0.7f, 4.2f);
    foreach (var (x, z) in new[] { (0.8f, 1.35f), (-0.8f, 1.35f), (0.8f, -1.35f), (-0.8f, -1.35f) })
    {
        var mount = new GameObject("wheel");
        mount.transform.SetParent(root.transform, false);
        mount.transform.localPosition = new Vector3(x, 0.5f, z);
        new GameObject("model").transform.SetParent(mount.transform, false);
        var w = mount.AddComponent<VehicleWheel>();
        w.steered = z > 0;
        w.powered = z < 0;
    }
    return root.AddComponent<VehicleController>();
}
