using LapRacer.Engine;
using LapRacer.Game.Race;
using LapRacer.Game.Tracks;

namespace LapRacer.Game.TimeTrial;

/// <summary>
/// A track's time trial: its race scene with the player alone, no powers or coins, three laps and the
/// <see cref="TimeTrialRace"/> on the race object. Map i's is "scenes/TimeTrial{i + 1}.scene", after the race scenes.
/// </summary>
public static class TimeTrialScene
{
    public const int Laps = 3;

    public static string PathOf(int mapIndex) => $"scenes/TimeTrial{mapIndex + 1}.scene";
    public static string NameOf(int mapIndex) => Scene.SceneNameOf(PathOf(mapIndex));

    public static void Register(SceneRegistry scenes)
    {
        for (int map = 0; map < TrackCatalog.Count; map++)
        {
            int m = map;
            scenes.Add(PathOf(m), _ => Build(m, Environment.TickCount));
        }
    }

    /// <summary>The scene with the shared random source seeded first, so a replay builds the very same race.</summary>
    public static GameManager Build(int mapIndex, int seed)
    {
        GameRandom.Seed(seed);
        var manager = RaceScene.Build(mapIndex, powers: false);
        // Its own set-up, not the race menu's.
        manager.offline.testingMode = true;
        manager.offline.totalLaps = Laps;
        manager.offline.aiCount = 0;
        manager.offline.spawnAICars = false;
        var trial = manager.gameObject.AddComponent<TimeTrialRace>();
        trial.map = mapIndex;
        trial.seed = seed;
        TimeTrialRace.IgnoreGhostCollisions();
        return manager;
    }
}
