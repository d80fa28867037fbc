using System.Diagnostics;
using LapRacer.Engine;
using LapRacer.Engine.Testing;
using LapRacer.Game.Kit;
using LapRacer.Game.Platform.Desktop;
using LapRacer.Game.Progression;
using LapRacer.Game.Race;
using LapRacer.Game.Replays;
using LapRacer.Game.TimeTrial;
using LapRacer.Vehicles;

// Replay bench on the first track: records a three-lap time trial driven by the AI on the player's car and prints
// the replay file's size per minute of race, and that of an offline race of six cars; verifies that replay again and again headless, one at a time (one
// core), as a server does with a submitted time, and prints verifications per second; then records five minutes
// of driving, scrubs to 20 random steps of it and prints the worst seek. It prints figures and never fails on time.

var data = Path.Combine(Path.GetTempPath(), "lapracer-replay-bench-" + Environment.ProcessId);
Log.ConsoleEnabled = false;

ReplayFile Record(int maxSteps, int laps)
{
    using var host = new GameHost(data);
    GameSetup.Register(host, DesktopPlatform.Create("fill=0,consent=never,permissions=granted"));
    PreferenceStore.SetString(PPConst.UserName, "Bench");
    PreferenceStore.SetInt(PPConst.First, 1);
    host.Scenes.LoadNow(host.Scenes.IndexOf(TimeTrialScene.NameOf(0)));
    var manager = GameManager._Instance!;
    var trial = manager.GetComponent<TimeTrialRace>()!;
    if (!host.RunUntil(() => host.Ui.IsVisible(RaceHudNames.StartRaceButton), 30f)) throw new InvalidOperationException("no start menu");
    host.Ui.Click(RaceHudNames.StartRaceButton);
    var car = manager.playerVehicle!;
    car.externalController = true;
    car.gameObject.AddComponent<AIDriver>().waypointsContainer = manager.offline.waypointsContainer;
    host.Step(0.02f);
    var recorder = car.GetComponent<ReplayRecorder>()!;
    recorder.totalLaps = laps;
    while (!recorder.Finished && recorder.StepCount < maxSteps) host.Step(0.02f);
    var replay = trial.Replay();
    host.Scenes.LoadNow(host.Scenes.IndexOf("Main Menu"));
    return replay;
}

var race = Record(60_000, TimeTrialScene.Laps);
var bytes = ReplayCodec.Write(race);
var driver = race.Drivers[0];
double minutes = driver.Steps.Count * 0.02 / 60;
Console.WriteLine($"Three-lap time trial: {driver.RaceSteps * 0.02:F2} s, {driver.Steps.Count} steps recorded, file {bytes.Length} bytes");
Console.WriteLine($"replay file bytes per minute of race: {bytes.Length / minutes:F0} (goal: a few KB)");

// An offline race of six cars, three laps, the AI on the player's car too: the file holds the player's controls only.
ReplayFile RecordRace()
{
    using var host = new GameHost(data);
    GameSetup.Register(host, DesktopPlatform.Create("fill=0,consent=never,permissions=granted"));
    PreferenceStore.SetString(PPConst.UserName, "Bench");
    PreferenceStore.SetInt(PPConst.First, 1);
    host.Scenes.Add("scenes/BenchRace.scene", _ =>
    {
        var m = RaceScene.Build(0, seed: 11);
        m.offline.testingMode = true;
        m.offline.aiCount = 5;
        m.offline.totalLaps = 3;
        RaceRecording.Attach(m, 0, 11);
    });
    host.Scenes.LoadNow(host.Scenes.IndexOf("BenchRace"));
    var manager = GameManager._Instance!;
    var recording = manager.GetComponent<RaceRecording>()!;
    if (!host.RunUntil(() => host.Ui.IsVisible(RaceHudNames.StartRaceButton), 30f)) throw new InvalidOperationException("no start menu");
    host.Ui.Click(RaceHudNames.StartRaceButton);
    var car = manager.playerVehicle!;
    car.externalController = true;
    car.gameObject.AddComponent<AIDriver>().waypointsContainer = manager.offline.waypointsContainer;
    for (int i = 0; recording.Replay is null && i < 60_000; i++) host.Step(0.02f);
    host.Scenes.LoadNow(host.Scenes.IndexOf("Main Menu"));
    return recording.Replay ?? throw new InvalidOperationException("the race did not finish");
}

var offline = RecordRace();
var offlineBytes = ReplayCodec.Write(offline).Length;
Console.WriteLine($"offline six-car race replay bytes per minute: {offlineBytes / (offline.Drivers[0].Steps.Count * 0.02 / 60):F0} ({offlineBytes} bytes, {offline.Drivers[0].Steps.Count * 0.02:F0} s)");

var check = ReplaySimulator.Run(ReplayCodec.Read(bytes));
Console.WriteLine($"Verified: {(check.LapSteps.SequenceEqual(driver.LapSteps) ? "same laps" : "LAPS DIFFER")}");
var sw = Stopwatch.StartNew();
int verified = 0;
while (sw.Elapsed.TotalSeconds < 15 || verified < 3)
{
    ReplaySimulator.Run(ReplayCodec.Read(bytes));
    verified++;
}
double perSecond = verified / sw.Elapsed.TotalSeconds;

var five = Record(15_000, 99);
Console.WriteLine($"Five-minute replay: {five.Drivers[0].Steps.Count} steps, file {ReplayCodec.Write(five).Length} bytes");
double worst;
using (var host = new GameHost(data))
{
    GameSetup.Register(host, DesktopPlatform.Create("fill=0,consent=never,permissions=granted"));
    var load = Stopwatch.StartNew();
    var scrubber = new ReplayScrubber(ReplayRace.Load(host, five));
    Console.WriteLine($"Loading it for the viewer (one pass, a snapshot every {ReplayScrubber.SnapshotSteps} steps): {load.Elapsed.TotalMilliseconds:F0} ms");
    var random = new Random(20);
    var seeks = new double[20];
    for (int i = 0; i < seeks.Length; i++)
    {
        int target = random.Next(scrubber.Length);
        long t0 = Stopwatch.GetTimestamp();
        scrubber.Seek(target);
        seeks[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }
    worst = seeks.Max();
    Console.WriteLine($"Seeks: median {seeks.Order().ElementAt(10):F1} ms");
}
try { Directory.Delete(data, true); } catch (IOException) { }

Console.WriteLine($"time-trial verifications per second per core: {perSecond:F1}");
Console.WriteLine($"replay scrub, worst of 20 points: {worst:F1} ms");
