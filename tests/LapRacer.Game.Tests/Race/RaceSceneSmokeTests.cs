/*
 * Loads Map1, gives it 7 seconds to show the start button, clicks it and expects the lap text one
 * second later; a missing button is reported with the log collected so far.
 */
using LapRacer.Engine;

namespace LapRacer.Game.Tests;

public class RaceSceneSmokeTests : IDisposable
{
    readonly TestHost t = new();
    public void Dispose() => t.Dispose();

    [Fact]
    public void Map1_loads_and_starts()
    {
        var log = new List<string>();
        Log.MessageLogged += (l, m) => log.Add(l + " " + m);
        t.Host.Scenes.LoadNow(t.Host.Scenes.IndexOf("Map1"));
        t.Run(7f);
        Assert.True(t.Host.Ui.IsVisible("StartRaceButton"), string.Join("\n", log));
        t.Host.Ui.Click("StartRaceButton");
        t.Run(1f);
        Assert.Equal("Laps 1/2", t.Host.Ui.TextOf("LapText"));
    }
}
