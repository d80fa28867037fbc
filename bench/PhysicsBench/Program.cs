using System.Diagnostics;
using LapRacer.Engine;
using LapRacer.Game.Cars;
using LapRacer.Game.Tracks;
using LapRacer.Vehicles;

// Physics bench on the largest track (longest lap, most road, walls and scenery colliders) with six cars, each
// of the six models, driven by the AI. First it times single 20 ms frames, each one physics step: the cars'
// wheels, engine and AI plus the Jitter step (nothing else is in the scene), and prints the median and 99th
// percentile. Then it runs a three-lap race of the same six cars from the grid and prints how many times
// faster than real time it ran. It prints figures and never fails on time.

const float Dt = 0.02f;
const int Frames = 5000, Laps = 3;
var data = Path.Combine(Path.GetTempPath(), "lapracer-physics-bench-" + Environment.ProcessId);

int map = Enumerable.Range(0, TrackCatalog.Count).MaxBy(m => new TrackSpline(TrackCatalog.Get(m).Points).Length);
Console.WriteLine($"Largest track: map {map} \"{TrackCatalog.Get(map).Name}\"");

using (var host = new GameHost(data))
{
    var (_, cars, _) = Race(map);
    // Two seconds of warm-up lets the JIT finish its optimised tiers before anything is timed.
    var sw = Stopwatch.StartNew();
    while (sw.Elapsed.TotalSeconds < 2) host.Step(Dt);
    var times = new double[Frames];
    for (int i = 0; i < Frames; i++)
    {
        long t0 = Stopwatch.GetTimestamp();
        host.Step(Dt);
        times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
    }
    Array.Sort(times);
    double median = times[Frames / 2], p99 = times[Frames * 99 / 100];
    Console.WriteLine($"Physics step, {cars.Count} AI cars: median {median:F1} µs, p99 {p99:F1} µs (goal: median <= 100 µs)");
    Console.WriteLine($"Mean car speed at the end: {cars.Average(c => c.speed):F0} km/h, all upright: {cars.All(c => c.transform.up.Y > 0.7f)}");
}

using (var host = new GameHost(data))
{
    var (track, cars, drivers) = Race(map);
    var line = track.RacingLine;
    var laps = new int[cars.Count];
    var lastAlong = drivers.Select(d => d.distanceAlong).ToArray();
    int frames = 0;
    var sw = Stopwatch.StartNew();
    // Bounded, so a car that cannot finish ends the bench instead of hanging it.
    while (laps.Min() <= Laps && frames < 50 * 60 * 20)
    {
        host.Step(Dt);
        frames++;
        for (int i = 0; i < cars.Count; i++)
        {
            float along = drivers[i].distanceAlong;
            // The grid stands behind the line's start, so the first crossing starts lap 1.
            if (lastAlong[i] > line.Length * 0.8f && along < line.Length * 0.2f) laps[i]++;
            lastAlong[i] = along;
        }
    }
    sw.Stop();
    double game = frames * Dt;
    Console.WriteLine($"Headless race: {cars.Count} AI cars, {Laps} laps, {game:F0} s of game time in {sw.Elapsed.TotalSeconds:F2} s; laps done: {string.Join(" ", laps.Select(l => Math.Max(0, l - 1)))}");
    Console.WriteLine($"Faster than real time: {game / sw.Elapsed.TotalSeconds:F0}x (goal >= 200x)");
}
try { Directory.Delete(data, true); } catch (IOException) { }

// The track and six cars on its grid with AI drivers at the Medium pace.
static (TrackInstance track, List<VehicleController> cars, List<AIDriver> drivers) Race(int map)
{
    var track = TrackBuilder.Build(map);
    track.Root.AddComponent<TrackRespawn>().track = track;
    var cars = new List<VehicleController>();
    var drivers = new List<AIDriver>();
    for (int k = 0; k < 6; k++)
    {
        var car = CarFactory.Build(k);
        car.transform.SetPositionAndRotation(track.SpawnPoints[k].position, track.SpawnPoints[k].rotation);
        var vc = car.GetComponent<VehicleController>()!;
        vc.maximumEngineTorque = 475f;
        vc.maximumSpeed = 210f;
        vc.brakeTorque = 4150f;
        var ai = car.AddComponent<AIDriver>();
        ai.waypointsContainer = track.RacingLine;
        cars.Add(vc);
        drivers.Add(ai);
    }
    return (track, cars, drivers);
}
