using System.Diagnostics;
using LapRacer.Engine;
using LapRacer.Game.Kit;
using LapRacer.Game.Platform.Desktop;
using LapRacer.Game.Progression;
using LapRacer.Game.Race;
using LapRacer.Game.Replays;
using LapRacer.Game.TimeTrial;
using LapRacer.Vehicles;

namespace LapRacer.EndToEnd.Tests;

/// <summary>
/// The replay viewer in the real executable under Xvfb, worked with keys and the mouse sent to its window
/// (xdotool): pause, four times speed, back to the start, one step, the cameras, the timeline and leaving on a
/// time trial, then the car switcher and going back on an offline race against the AI. The game takes a picture and writes down its state line at each stop.
/// </summary>
public class ReplayViewerWindowTests : IDisposable
{
    readonly DesktopProcess game = new();
    readonly ShotFolder shots = new(Path.Combine("lapracer-e2e", "viewer-shots"));

    public void Dispose()
    {
        shots.Dispose();
        game.Dispose();
    }

    static string XDo(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(30_000), "xdotool answered");
        return output.Trim();
    }

    /// <summary>Half a minute of a time trial on the first track, driven headless by the AI on the player's car.</summary>
    static ReplayFile Record(string dataDir)
    {
        using var host = new GameHost(dataDir);
        GameSetup.Register(host, DesktopPlatform.Create("fill=0,consent=never,permissions=granted"));
        PreferenceStore.SetString(PPConst.UserName, "Replayer");
        PreferenceStore.SetInt(PPConst.First, 1);
        host.Scenes.LoadNow(host.Scenes.IndexOf(TimeTrialScene.NameOf(0)));
        var manager = GameManager._Instance!;
        Assert.True(host.RunUntil(() => host.Ui.IsVisible(RaceHudNames.StartRaceButton), 30f), "the start menu shows");
        host.Ui.Click(RaceHudNames.StartRaceButton);
        var car = manager.playerVehicle!;
        car.externalController = true;
        car.gameObject.AddComponent<AIDriver>().waypointsContainer = manager.offline.waypointsContainer;
        var recorder = car.GetComponent<ReplayRecorder>()!;
        for (int i = 0; i < 3000 && recorder.StepCount < 1800; i++) host.Step(0.02f);
        var replay = manager.GetComponent<TimeTrialRace>()!.Replay();
        host.Scenes.LoadNow(host.Scenes.IndexOf("Main Menu"));
        return replay;
    }

    /// <summary>An offline race against three AI cars: START after step 10, the player's car off at GO and weaving.</summary>
    static ReplayFile OfflineRace()
    {
        var steps = Enumerable.Repeat(StepControls.Idle, 170)
            .Concat(Enumerable.Range(0, 1500).Select(i => new StepControls(0.8f, 0f, 0.25f * MathF.Sin(i / 40f), 0f, true))).ToArray();
        return new ReplayFile
        {
            Kind = ReplayKind.Race, Seed = 9, Map = 0, Laps = 2, PlayerName = "Racer",
            Race = new ReplayRaceSetup { Opponents = 3, Difficulty = 1, StartPress = 10 },
            Drivers = [new ReplayDriver { Car = 1, Steps = steps, StartStep = 170 }],
        };
    }

    [Fact]
    public async Task Pause_four_times_speed_the_start_one_step_the_cameras_the_cars_and_the_timeline_work_with_real_input()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Run the tests under xvfb-run.");
        var file = Path.Combine(game.dir, "race.lrreplay");
        Directory.CreateDirectory(game.dir);
        File.WriteAllBytes(file, ReplayCodec.Write(Record(Path.Combine(game.dir, "recording"))));
        var offline = Path.Combine(game.dir, "offline.lrreplay");
        File.WriteAllBytes(offline, ReplayCodec.Write(OfflineRace()));
        Directory.CreateDirectory(game.DataDir);
        using (var prefs = PreferenceFile.Open(Path.Combine(game.DataDir, "prefs.db")))
        {
            prefs.SetInt(PPConst.First, 1);
            prefs.SetInt(PPConst.Privacy, 1);
            prefs.SetString(PPConst.UserName, "Watcher");
        }

        // Each stop: the test's keys, then the game's picture and state line, then the next.
        string[] trial = ["01-playing", "02-paused", "03-four-times", "04-start", "05-one-step", "06-trackside", "07-orbit", "08-one-car", "09-timeline"];
        string[] race = ["11-offline", "12-next-car", "13-previous-car", "14-offline-back"];
        var viewer = Scene.SceneNameOf(ReplayViewerScene.ScenePath);
        var script = new List<string> { "scene Main Menu", $"replay {file}", $"scene {viewer}", "sleep 4" };
        void Stops(string[] stops)
        {
            foreach (var stop in stops)
                script.AddRange([$"waitfile {Go(stop)}", "sleep 0.6", $"shot {shots.File(stop + ".png")}",
                    $"save {ReplayViewerNames.StatusText} {State(stop)}", $"save {ReplayViewerNames.CameraButton} {State(stop)}.camera",
                    $"save {ReplayViewerNames.CarText} {State(stop)}.car", $"save {RaceHudNames.LapText} {State(stop)}.lap", $"touch {Done(stop)}"]);
        }
        Stops(trial);
        script.AddRange(["scene Main Menu", $"shot {shots.File("10-left.png")}", $"replay {offline}", $"scene {viewer}", "sleep 3"]);
        Stops(race);
        script.AddRange(["scene Main Menu", "quit"]);
        var scriptFile = Path.Combine(game.dir, "script.txt");
        File.WriteAllLines(scriptFile, script);

        using var p = game.Start("--width", "1280", "--height", "720", "--scene", "Main Menu", "--ads", "fill=0,consent=never,permissions=granted", "--script", scriptFile);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        try
        {
            var window = XDo("search", "--sync", "--onlyvisible", "--name", "^LapRacer$").Split('\n')[0];
            // Keys go to the window under the pointer: over the picture, clear of the bar.
            XDo("mousemove", "--window", window, "640", "300");
            string At(string stop, params string[] keys)
            {
                foreach (var k in keys) XDo("key", k);
                File.WriteAllText(Go(stop), "");
                var deadline = DateTime.UtcNow + TimeSpan.FromMinutes(3);
                while (!File.Exists(Done(stop)) && !p.HasExited && DateTime.UtcNow < deadline) Thread.Sleep(100);
                Assert.True(File.Exists(Done(stop)), $"the game reached {stop}{(p.HasExited ? " (it ended early)" : "")}");
                return File.ReadAllText(State(stop));
            }
            string Camera(string stop) => File.ReadAllText(State(stop) + ".camera");
            string Car(string stop) => File.ReadAllText(State(stop) + ".car");

            Assert.StartsWith("Playing 1×", At("01-playing"));
            Assert.Equal("Camera: Chase", Camera("01-playing"));
            var paused = At("02-paused", "space");
            Assert.StartsWith("Paused 1×", paused);
            int pausedAt = StepOf(paused);
            var fast = At("03-four-times", "Up", "Up", "space");
            Assert.StartsWith("Playing 4×", fast);
            Assert.True(StepOf(fast) > pausedAt, fast);
            Assert.EndsWith("step 0", At("04-start", "space", "Home"));
            Assert.EndsWith("step 1", At("05-one-step", "period", "period", "comma"));
            At("06-trackside", "c", "space");
            Assert.Equal("Camera: Trackside", Camera("06-trackside"));
            XDo("key", "space");
            // The orbit turns with a drag over the picture.
            XDo("key", "c");
            XDo("mousemove", "--window", window, "500", "300", "mousedown", "1");
            for (int x = 520; x <= 760; x += 40) XDo("mousemove", "--window", window, x.ToString(), "320");
            XDo("mouseup", "1");
            XDo("mousemove", "--window", window, "640", "300");
            At("07-orbit");
            Assert.Equal("Camera: Free orbit", Camera("07-orbit"));
            // A time trial has one car: the switcher stays on it.
            At("08-one-car", "e");
            Assert.Equal("Replayer", Car("08-one-car"));
            // The timeline, pressed half way along: the handle's track runs 40..1026 px on this layout.
            XDo("mousemove", "--window", window, "533", "542", "click", "1");
            XDo("mousemove", "--window", window, "640", "300");
            var half = At("09-timeline");
            Assert.InRange(StepOf(half), 800, 1000);
            XDo("key", "Escape");

            // An offline race: the player's car and three AI cars to switch between; back to the start drives it again.
            Assert.StartsWith("Playing 1×", At("11-offline"));
            Assert.Equal("Racer (1/4)", Car("11-offline"));
            At("12-next-car", "e");
            Assert.EndsWith("(2/4)", Car("12-next-car"));
            Assert.NotEqual("Racer (2/4)", Car("12-next-car"));
            At("13-previous-car", "q", "q");
            Assert.EndsWith("(4/4)", Car("13-previous-car"));
            var back = At("14-offline-back", "space", "Home");
            Assert.EndsWith("step 0", back);
            Assert.EndsWith("(4/4)", Car("14-offline-back"));
            Assert.Equal("Laps 1/2", File.ReadAllText(State("14-offline-back") + ".lap"));
            XDo("key", "Escape");
            Assert.True(p.WaitForExit(120_000), "the game quit after leaving the viewer");
            Assert.True(p.ExitCode == 0, await stdout + await stderr);
        }
        finally
        {
            if (!p.HasExited) p.Kill(true);
        }
    }

    string Go(string stop) => Path.Combine(game.dir, stop + ".go");
    string Done(string stop) => Path.Combine(game.dir, stop + ".done");
    string State(string stop) => Path.Combine(game.dir, stop + ".state");

    static int StepOf(string state) => int.Parse(state[(state.LastIndexOf(' ') + 1)..]);
}
