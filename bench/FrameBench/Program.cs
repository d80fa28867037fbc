/*
 * Loads a scene into a host, adds meshes to it and freezes its main camera, so that the timed
 * engine frames and the bare loop's frames draw one unchanging view. Both loops run untimed first,
 * then take turns in timed blocks whose medians are compared. Once the bare loop and the window
 * are disposed, StepBench times a host of its own with no drawing.
 */
using System.Diagnostics;
using System.Numerics;
using LapRacer.Engine;
using LapRacer.Engine.Raylib;
using LapRacer.Game.Kit;
using RL = Raylib_cs;

// Frame bench: the demo scene with about 100k indexed triangles a frame, drawn through the engine and by a bare
// Raylib loop over the same meshes and cameras, in one window; then host.Step alone for 1,000 objects.
// Prints figures and ratios; it never fails on time.

const int Blocks = 6, FramesPerBlock = 60, Warmup = 30;
var data = Path.Combine(Path.GetTempPath(), "lapracer-bench");
using var host = new GameHost(data);
host.Scenes.Add(DemoScene.Path, DemoScene.Build);
var window = new GameWindow(host, new WindowOptions { Width = 1280, Height = 720, Vsync = false, Title = "FrameBench" });
host.Scenes.LoadNow(0);
AddLoad(47_000); // drawn twice (main view and mini-map): about 100k triangles a frame
// Hold the camera still so both loops draw exactly the same view.
var mainCam = Camera.main!;
// The camera stays enabled because it renders the view; any other behaviour on its object could
// move it again after the placement below.
foreach (var b in mainCam.GetComponents<Behaviour>()) if (b is not Camera) b.enabled = false;
mainCam.transform.position = new Vector3(40, 18, 30);
mainCam.transform.LookAt(new Vector3(0, 2, 0));

// Untimed frames keep first-use costs such as JIT compilation out of the medians.
for (int i = 0; i < Warmup; i++) window.Frame();
int triangles = window.Renderer.TrianglesDrawn, calls = window.Renderer.DrawCalls;
var bare = new BareLoop(host);
for (int i = 0; i < Warmup; i++) bare.Frame();

var engineTimes = new List<double>();
var bareTimes = new List<double>();
// Alternating blocks spread a slow drift in machine speed over both loops; each ends with 6 x 60 =
// 360 samples.
for (int block = 0; block < Blocks; block++)
{
    for (int i = 0; i < FramesPerBlock; i++) engineTimes.Add(Time(() => window.Frame()));
    for (int i = 0; i < FramesPerBlock; i++) bareTimes.Add(Time(bare.Frame));
}
double engine = Median(engineTimes), bareMs = Median(bareTimes);
Console.WriteLine($"Scene: {triangles:N0} triangles in {calls} draw calls per frame (main view and mini-map), {RL.Raylib.GetScreenWidth()}x{RL.Raylib.GetScreenHeight()} window");
Console.WriteLine($"Engine frame (input, step, draw, UI): median {engine:F2} ms");
Console.WriteLine($"Bare Raylib loop, same meshes:       median {bareMs:F2} ms (draws {bare.Triangles:N0} triangles)");
Console.WriteLine($"Ratio engine / bare: {engine / bareMs:F3} (goal <= 1.25)");
// The bare loop goes first, while the window it drew in still exists.
bare.Dispose();
window.Dispose();

double step = StepBench(data);
Console.WriteLine($"host.Step with 1,000 active objects, 3 behaviours each: median {step:F3} ms (goal < 1 ms)");
return 0;

static double Time(Action frame)
{
    long t0 = Stopwatch.GetTimestamp();
    frame();
    return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
}

// Sorts a copy, so the caller's list keeps its order. With 360 samples it averages indexes 179 and
// 180; an empty list would throw.
static double Median(List<double> v)
{
    var s = v.OrderBy(x => x).ToList();
    return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
}

void AddLoad(int targetTriangles)
{
    var torus = MeshBuilder.Torus(1.2f, 0.4f, 48, 16); // 1,536 triangles
    // Integer division rounds down: 47,000 / 1,536 gives 30 toruses (46,080 triangles), and side
    // becomes 6.
    int n = targetTriangles / torus.triangleCount;
    int side = (int)MathF.Ceiling(MathF.Sqrt(n));
    for (int i = 0; i < n; i++)
    {
        var go = new GameObject("Load" + i);
        // Centres the grid near the origin: with side 6, i = 7 is column 1, row 1, so x and z are
        // both (1 - 3) * 3.2 = -6.4, and y is 4.
        go.transform.position = new Vector3((i % side - side / 2f) * 3.2f, 3f + (i % 3), (i / side - side / 2f) * 3.2f);
        go.transform.rotation = Mathf.FromEuler(60, i * 17, 0);
        go.AddComponent<MeshFilter>().mesh = torus;
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material("Load", Color.Lerp(Color.red, Color.cyan, i / (float)n));
    }
}

static double StepBench(string data)
{
    using var h = new GameHost(data);
    for (int i = 0; i < 1000; i++)
    {
        var go = new GameObject("Obj" + i);
        go.transform.position = new Vector3(i, 0, 0);
        go.AddComponent<Spinner>();
        go.AddComponent<Bobber>();
        go.AddComponent<Ticker>();
    }
    for (int i = 0; i < 100; i++) h.Step(1 / 60f);
    var times = new List<double>();
    for (int i = 0; i < 1000; i++)
    {
        long t0 = Stopwatch.GetTimestamp();
        // The step length is fixed, so simulated time doesn't depend on how fast the machine runs.
        h.Step(1 / 60f);
        times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
    }
    return Median(times);
}

sealed class Spinner : Behaviour
{
    /// <summary>
    /// The full name is needed because plain Time means the timing function above.
    /// </summary>
    public override void Update() => transform.Rotate(new Vector3(0, 90f * LapRacer.Engine.Time.deltaTime, 0));
}

sealed class Bobber : Behaviour
{
    float baseY;
    /// <summary>
    /// Taken once, since adding the sine to the current height each frame would let the offsets
    /// pile up.
    /// </summary>
    public override void Start() => baseY = transform.position.Y;
    public override void LateUpdate()
    {
        var p = transform.position;
        transform.position = new Vector3(p.X, baseY + MathF.Sin(LapRacer.Engine.Time.time), p.Z);
    }
}

sealed class Ticker : Behaviour
{
    public int ticks;
    public override void FixedUpdate() => ticks++;
}
