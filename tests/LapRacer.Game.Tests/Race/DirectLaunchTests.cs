/*
 * Checks that loading a race scene fills in first-run values when the store is empty and keeps
 * values that are already there. Each test prepares the store, calls LoadRace and reads the store
 * back, so anything it writes must come before the load.
 */
using LapRacer.Engine;
using LapRacer.Game.Menus;
using LapRacer.Game.Progression;

namespace LapRacer.Game.Tests;

/// <summary>A race scene loaded without the menu ever having run, as `--scene Map1` does.</summary>
public class DirectLaunchTests : IDisposable
{
    readonly TestHost t = new();
    public void Dispose() => t.Dispose();

    void LoadRace() => t.Host.Scenes.LoadNow(t.Host.Scenes.IndexOf("Map1"));

    [Fact]
    public void A_fresh_store_gets_a_new_players_values_before_the_race_builds()
    {
        LoadRace();

        // The generated name is "Player" and a number from 1000 to 9999, never with a leading
        // zero.
        Assert.Matches("^Player[1-9][0-9]{3}$", PreferenceStore.GetString(PPConst.UserName));
        Assert.Equal(MainMenuScene.InitialCoins, PreferenceStore.GetInt(PPConst.Coins));
        Assert.Equal(0.75f, PreferenceStore.GetFloat(PPConst.Volume));
        Assert.True(UserData.CheckCar(0) && UserData.CheckLevel(0));
        // Still a newcomer: the menu asks for a name next time.
        Assert.Equal(0, PreferenceStore.GetInt(PPConst.First));
    }

    [Fact]
    public void A_returning_players_store_is_left_alone()
    {
        PreferenceStore.SetString(PPConst.UserName, "Speedy");
        PreferenceStore.SetInt(PPConst.Coins, 42);
        // Unlike the 0.75 a fresh store receives, so an overwrite would show.
        PreferenceStore.SetFloat(PPConst.Volume, 0.1f);

        LoadRace();

        Assert.Equal(("Speedy", 42, 0.1f),
            (PreferenceStore.GetString(PPConst.UserName), PreferenceStore.GetInt(PPConst.Coins), PreferenceStore.GetFloat(PPConst.Volume)));
    }
}
