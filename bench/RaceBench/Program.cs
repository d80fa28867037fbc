using System.Diagnostics;
using LapRacer.Engine;
using LapRacer.Engine.Raylib;
using LapRacer.Engine.Testing;
using LapRacer.Game.Kit;
using LapRacer.Game.Menus;
using LapRacer.Game.Platform;
using LapRacer.Game.Platform.Desktop;
using LapRacer.Game.Progression;
using LapRacer.Game.Race;
using LapRacer.Vehicles;

// Race bench: a full offline race of 6 cars over 5 laps on the first map, every car driven by the AI, with the
// ranking and the wrong-way ticks running; first headless (speed over real time), then drawn with the HUD and
// mini-map at 1280x720 and 1920x1080 at every quality level, each beside a naive Raylib loop that draws every mesh
// of the race in the same window; the level a first run picks and High are the goal lines. Prints figures; never
// fails on time.
// With --headless only the first part runs (no display needed).

bool headlessOnly = args.Contains("--headless");
var data = Path.Combine(Path.GetTempPath(), "lapracer-racebench-" + Environment.ProcessId);

// A first race part runs largely in the JIT's early tiers; it is timed on its own, and the full race after it
// measures the race itself.
var (coldGame, coldWall, _) = HeadlessRace(data, 120);
Console.WriteLine($"Cold start: the first {coldGame:F0} s of a race in a fresh process ran {coldGame / coldWall:F0}x real time");
var (gameSeconds, wallSeconds, steps) = HeadlessRace(data, 1800);
Console.WriteLine($"Headless race: 6 cars, 5 laps, {gameSeconds:F0} s of game time in {wallSeconds:F2} s ({steps} frames of 20 ms)");
Console.WriteLine($"Faster than real time: {gameSeconds / wallSeconds:F0}x (goal >= 200x)");
Console.WriteLine($"Peak memory so far: {Process.GetCurrentProcess().PeakWorkingSet64 / (1024 * 1024)} MB");
if (!headlessOnly)
{
    DrawnRace(data);
    Console.WriteLine($"Peak memory of the process: {Process.GetCurrentProcess().PeakWorkingSet64 / (1024 * 1024)} MB (goal <= 400 MB)");
}
try { Directory.Delete(data, true); } catch (IOException) { }
return 0;

static GameHost RaceHost(string data, out GameManager manager, out UserCarController player)
{
    var host = new GameHost(data);
    GameSetup.Register(host, DesktopPlatform.Create(new AdSettings()));
    GameManager? built = null;
    host.Scenes.Add("scenes/BenchRace.scene", _ =>
    {
        built = RaceScene.Build(0);
        built.offline.testingMode = true;
        built.offline.aiCount = 5;
        built.offline.totalLaps = 5;
        built.offline.difficultyLevel = 3;
        built.offline.playCinematics = false;
    });
    host.Scenes.LoadNow(host.Scenes.IndexOf("BenchRace"));
    manager = built!;
    // The player's car races too, driven by the same AI as the others.
    var car = manager.playerVehicle!;
    car.externalController = true;
    car.gameObject.AddComponent<AIDriver>().waypointsContainer = manager.offline.waypointsContainer;
    player = car.GetComponent<UserCarController>()!;
    host.Step(0.02f); // the menu wires its buttons before its first frame
    host.Ui.Click("StartRaceButton");
    return host;
}

static (double game, double wall, int steps) HeadlessRace(string data, double maxGameSeconds)
{
    using var host = RaceHost(data, out _, out var player);
    bool finished = false;
    EventManager.GameControlDelegate onFinish = () => finished = true;
    EventManager.OnGameFinishEvent += onFinish;
    var sw = Stopwatch.StartNew();
    int n = 0;
    double start = host.Clock.time;
    while (!finished && host.Clock.time - start < maxGameSeconds)
    {
        host.Step(0.02f);
        n++;
    }
    sw.Stop();
    EventManager.OnGameFinishEvent -= onFinish;
    if (!finished && maxGameSeconds >= 1800) Console.WriteLine($"The race did not finish (player on lap {player.lapCount})");
    Quiet(host);
    return (host.Clock.time - start, sw.Elapsed.TotalSeconds, n);
}

static void DrawnRace(string data)
{
    using var host = RaceHost(data, out _, out _);
    var window = new GameWindow(host, new WindowOptions { Width = 1280, Height = 720, Vsync = false, Title = "RaceBench" });
    var probe = string.Join(", ", new[] { 0, 1, 2, 3 }.Select(l => $"{QualitySettings.names[l]} {host.Rendering.MeasureFrameMs!(QualitySettings.levels[l]):F2} ms"));
    var (mw, mh) = QualitySettings.MeasuringSize(host.Screen);
    Console.WriteLine($"First-run test view at {mw}x{mh}: {probe} (load average {LoadAverage()})");
    int defaultLevel = UserData.FirstRunQualityLevel;
    Console.WriteLine($"Default level (what a first run picks): {QualitySettings.names[defaultLevel]}");
    for (int i = 0; i < 240; i++) window.Frame();
    foreach (var (w, h) in new[] { (1280, 720), (1920, 1080) })
    {
        Raylib_cs.Raylib.SetWindowSize(w, h);
        for (int i = 0; i < 10; i++) window.Frame();
        Console.WriteLine($"At {Raylib_cs.Raylib.GetScreenWidth()}x{Raylib_cs.Raylib.GetScreenHeight()}, load average {LoadAverage()}:");
        var ratios = new double[QualitySettings.levels.Length];
        for (int level = 0; level < ratios.Length; level++)
        {
            QualitySettings.SetQualityLevel(level);
            var (engine, naive, step, calls, triangles) = Measure(host, window);
            ratios[level] = engine / naive;
            Console.WriteLine($"  {QualitySettings.names[level]}: race frame median {engine:F2} ms ({1000 / engine:F0} fps), " +
                $"{calls} draw calls, {triangles:N0} triangles; engine work outside drawing {step:F2} ms (goal < 1 ms); " +
                $"naive draw of every mesh {naive:F2} ms, ratio {ratios[level]:F3}");
        }
        Console.WriteLine($"  race frame / naive draw (Default): {ratios[defaultLevel]:F3} (goal <= 0.5)");
        Console.WriteLine($"  race frame / naive draw (High): {ratios[PlayerSelections.HighQualityLevel]:F3} (goal <= 0.8)");
    }
    window.Dispose();
    Quiet(host);
}

// Race frames alternate with the naive loop's in blocks, so a machine busy with other work slows both alike.
static (double engine, double naive, double step, int calls, int triangles) Measure(GameHost host, GameWindow window)
{
    for (int i = 0; i < 20; i++) window.Frame();
    var engineTimes = new List<double>();
    var naiveTimes = new List<double>();
    var stepTimes = new List<double>();
    int calls = 0, triangles = 0;
    for (int block = 0; block < 8; block++)
    {
        // The naive loop draws the scene as it stands now, with the same cameras.
        using var naive = new BareLoop(host);
        for (int i = 0; i < 3; i++) naive.Frame();
        for (int i = 0; i < 20; i++)
        {
            engineTimes.Add(Time(() => window.Frame()));
            stepTimes.Add(host.Stats.Recent.StepMs);
            naiveTimes.Add(Time(naive.Frame));
        }
        calls = window.Renderer.DrawCalls;
        triangles = window.Renderer.TrianglesDrawn;
    }
    return (Median(engineTimes), Median(naiveTimes), Median(stepTimes), calls, triangles);
}

static string LoadAverage()
{
    try { return string.Join(" ", File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
    catch (IOException) { return "unknown"; }
}

// The event slots are process-wide: switch the race off before the next host.
static void Quiet(GameHost host)
{
    foreach (var go in host.World.AllObjects.Where(o => o.transform.parent is null).ToArray()) go.SetActive(false);
}

static double Time(Action frame)
{
    long t0 = Stopwatch.GetTimestamp();
    frame();
    return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
}

static double Median(List<double> v)
{
    var s = v.OrderBy(x => x).ToList();
    return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
}
