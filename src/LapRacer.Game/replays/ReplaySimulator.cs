using LapRacer.Engine;
using LapRacer.Game.Kit;
using LapRacer.Game.Platform.Desktop;
using LapRacer.Vehicles;

namespace LapRacer.Game.Replays;

/// <summary>
/// Plays a replay again headless, as fast as the machine goes, in a fresh host of its own (see
/// <see cref="ReplayRace"/>), and measures it. One host runs per process at a time, so calls are taken in turn;
/// never call it from a process whose game is running.
/// </summary>
public static class ReplaySimulator
{
    static readonly Lock oneAtATime = new();

    /// <summary>The driver as the simulation drove it; <paramref name="watch"/> is shown the race before its first step.</summary>
    public static ReplayDriver Run(ReplayFile replay, Action<ReplayRace>? watch = null)
    {
        lock (oneAtATime)
        {
            var dir = Path.Combine(Path.GetTempPath(), "lapracer-replay-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            try
            {
                // Its frames are as long as the race allows: the rules count steps, and only frames cost extra.
                using var host = new GameHost(dir) { MaxFixedStepsPerFrame = 50, Drawn = false };
                GameSetup.Register(host, DesktopPlatform.Create("fill=0,consent=never,permissions=granted"));
                // Leaving the race takes its handlers off the race's event slots, which outlive the host.
                host.Scenes.Add("scenes/ReplayDone.scene", _ => { });
                try
                {
                    using var race = ReplayRace.Load(host, replay);
                    watch?.Invoke(race);
                    race.Finish();
                    return race.Recorder.Driver(race.Replay.Drivers[0].Car);
                }
                finally { host.Scenes.LoadNow(host.Scenes.IndexOf("ReplayDone")); }
            }
            finally
            {
                try { Directory.Delete(dir, true); } catch (IOException) { }
            }
        }
    }
}
