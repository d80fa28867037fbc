/*
 * Brings up the first map's race for the tests derived from it. The constructor makes only the
 * host and starts collecting log messages, so a test can still set preferences or the platform
 * before it calls Load; manager and menu are null until then. StartRace comes after Load, since it
 * presses the button that Load waits for.
 */
using LapRacer.Engine;
using LapRacer.Game.Progression;
using LapRacer.Game.Race;

namespace LapRacer.Game.Tests;

/// <summary>A loaded race scene of the first map, waiting at its start menu.</summary>
public abstract class RaceSceneFixture : IDisposable
{
    protected readonly TestHost t;
    protected GameManager manager = null!;
    protected InGameMenuController menu = null!;
    protected readonly List<string> logged = new();
    /// <summary>
    /// Kept in a field because Dispose must unsubscribe the same delegate from the static event;
    /// otherwise it would go on collecting after the test.
    /// </summary>
    readonly Action<LogLevel, string> onLog;

    protected RaceSceneFixture(int seed = 1)
    {
        t = new TestHost(seed);
        onLog = (_, m) => logged.Add(m);
        Log.MessageLogged += onLog;
    }

    protected void Load(string userName = "Tester")
    {
        PreferenceStore.SetString(PPConst.UserName, userName);
        PreferenceStore.SetInt(PPConst.First, 1);
        PreferenceStore.SetFloat(PPConst.Volume, 0.75f);
        t.Host.Scenes.LoadNow(t.Host.Scenes.IndexOf("Map1"));
        manager = GameManager._Instance!;
        menu = manager.GetComponent<InGameMenuController>()!;
        Assert.True(t.Host.RunUntil(() => t.Host.Ui.IsVisible(RaceHudNames.StartRaceButton), 10f), "the start menu shows after the cinematic");
    }

    /// <summary>Presses START and runs the countdown to GO.</summary>
    protected void StartRace()
    {
        Click(RaceHudNames.StartRaceButton);
        Assert.True(t.Host.RunUntil(() => menu.raceClock!.Started, 10f), "the countdown ends in GO");
    }

    protected void Click(string name)
    {
        t.Host.Ui.Click(name);
        // One step lets the scene react before the caller asserts.
        t.Step();
    }

    public void Dispose()
    {
        Log.MessageLogged -= onLog;
        t.Dispose();
    }
}
