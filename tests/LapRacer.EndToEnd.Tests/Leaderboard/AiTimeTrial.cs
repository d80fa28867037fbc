/*
 * Plays a time trial without a window and returns its replay, so tests have a really driven race
 * to submit. Record loads the track's scene, clicks the start button, gives the player's car an
 * AIDriver, and steps the host until the car's ReplayRecorder has finished.
 */
using LapRacer.Engine;
using LapRacer.Engine.Testing;
using LapRacer.Game.Kit;
using LapRacer.Game.Platform.Desktop;
using LapRacer.Game.Progression;
using LapRacer.Game.Race;
using LapRacer.Game.Replays;
using LapRacer.Game.TimeTrial;
using LapRacer.Vehicles;

namespace LapRacer.Tests.Shared;

/// <summary>A headless three-lap time trial on a track with the AI at the wheel of the player's car, as a replay.</summary>
static class AiTimeTrial
{
    public static ReplayFile Record(string name, int map = 0)
    {
        var data = Path.Combine(Path.GetTempPath(), "lapracer-ai-trial-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            using var host = new GameHost(data);
            GameSetup.Register(host, DesktopPlatform.Create("fill=0,consent=never,permissions=granted"));
            // The preferences are set before the scene loads; the name is the one the leaderboard
            // later reads from the replay.
            PreferenceStore.SetString(PPConst.UserName, name);
            PreferenceStore.SetInt(PPConst.First, 1);
            host.Scenes.LoadNow(host.Scenes.IndexOf(TimeTrialScene.NameOf(map)));
            var manager = GameManager._Instance!;
            Assert.True(host.RunUntil(() => host.Ui.IsVisible(RaceHudNames.StartRaceButton), 30f));
            host.Ui.Click(RaceHudNames.StartRaceButton);
            var car = manager.playerVehicle!;
            car.externalController = true;
            car.gameObject.AddComponent<AIDriver>().waypointsContainer = manager.offline.waypointsContainer;
            host.Step(0.02f);
            var recorder = car.GetComponent<ReplayRecorder>()!;
            Assert.True(host.RunUntil(() => recorder.Finished, 600f), "the AI finishes three laps");
            // The replay is taken while the race's scene is still loaded, since its component
            // belongs to that scene.
            var replay = manager.GetComponent<TimeTrialRace>()!.Replay();
            host.Scenes.LoadNow(host.Scenes.IndexOf("Main Menu"));
            return replay;
        }
        finally
        {
            // The host is already disposed here, and a failed delete must not hide the result.
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}
