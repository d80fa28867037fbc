using LapRacer.Engine;
using LapRacer.Engine.Testing;
using LapRacer.Game.Kit;
using LapRacer.Game.Platform.Desktop;
using LapRacer.Game.Progression;
using LapRacer.Game.Race;
using LapRacer.Game.Replays;
using LapRacer.Game.TimeTrial;
using LapRacer.Vehicles;

namespace LapRacer.Fuzz;

/// <summary>Replay seeds written by the game's own recorder: a headless time trial with the AI at the wheel.</summary>
static class ReplaySeeds
{
    public static byte[][] Record()
    {
        var data = Path.Combine(Path.GetTempPath(), "lapracer-fuzz-seeds-" + Environment.ProcessId);
        Directory.CreateDirectory(data);
        try
        {
            using var host = new GameHost(data);
            GameSetup.Register(host, DesktopPlatform.Create("fill=0,consent=never,permissions=granted"));
            PreferenceStore.SetString(PPConst.UserName, "Seed");
            PreferenceStore.SetInt(PPConst.First, 1);
            host.Scenes.LoadNow(host.Scenes.IndexOf(TimeTrialScene.NameOf(0)));
            var manager = GameManager._Instance!;
            for (int i = 0; i < 3000 && !host.Ui.IsVisible(RaceHudNames.StartRaceButton); i++) host.Step(0.02f);
            host.Ui.Click(RaceHudNames.StartRaceButton);
            var car = manager.playerVehicle!;
            car.externalController = true;
            car.gameObject.AddComponent<AIDriver>().waypointsContainer = manager.offline.waypointsContainer;
            var trial = manager.GetComponent<TimeTrialRace>()!;
            var recorder = car.GetComponent<ReplayRecorder>()!;
            // A short one past the start and a first checkpoint, and the whole three laps.
            for (int i = 0; i < 600; i++) host.Step(0.02f);
            var start = trial.Replay();
            for (int i = 0; i < 60_000 && !recorder.Finished; i++) host.Step(0.02f);
            var whole = trial.Replay();
            var driver = whole.Drivers[0];
            // The same drive as an offline race's file, so the reader's race set-up and powers have seeds too.
            var race = start with
            {
                Kind = ReplayKind.Race,
                Race = new ReplayRaceSetup { Opponents = 5, Difficulty = 2, Damage = true, StartPress = 3, Repairs = [400], Place = 2 },
                Drivers = [start.Drivers[0] with { Powers = [new ReplayPower(350, 1), new ReplayPower(420, 3)] }],
            };
            host.Scenes.LoadNow(host.Scenes.IndexOf("Main Menu"));
            if (!recorder.Finished && driver.LapSteps.Count == 0) Console.Error.WriteLine("the seed time trial did not finish");
            return [ReplayCodec.Write(start), ReplayCodec.Write(whole), ReplayCodec.Write(race)];
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
