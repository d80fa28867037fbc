/*
 * Tests choosing a map and race options, buying a locked map and starting the race. The tests
 * click through the fixture and compare PlayerSelections, the label texts and the stored player
 * data. Button and label names are built from an option and a suffix, as in Laps + PlusButton, or
 * from a name and a map index, as in LockImage + 1. A locked map hides MapNextButton, so a test
 * has to own the map before it can reach the options.
 */
using LapRacer.Engine;
using LapRacer.Game.Menus;
using LapRacer.Game.Progression;
using LapRacer.Game.Race;
using LapRacer.Game.Tracks;
using static LapRacer.Game.Menus.MapMenuNames;

namespace LapRacer.Game.Tests.Menus;

public class RaceSetupTests : IDisposable
{
    MenuFixture m = new();
    public void Dispose() => m.Dispose();

    [Fact]
    public void A_first_menu_start_offers_the_first_map_three_opponents_two_laps_and_easy()
    {
        // The order is map, opponents, laps, difficulty. Maps count from 0 but difficulty counts
        // from 1, so 1 is Easy.
        Assert.Equal((0, 3, 2, 1), (m.S.selectedMap, m.S.selectedOpponents, m.S.selectedLapCount, m.S.SelecteddifficultyLevel));
        m.OpenMapPanel();
        m.Click(MapNextButton);
        Assert.Equal(("3", "2", "Easy"), (m.Text(Opponents + ValueText), m.Text(Laps + ValueText), m.Text(Difficulty + ValueText)));
    }

    [Fact]
    public void The_menu_remembers_every_race_option_for_the_next_visit()
    {
        UserData.UnlockLevel(2);
        m.OpenMapPanel();
        m.Click(MapButton + 2, MapNextButton);
        // Two presses each take opponents from 3 to 5, laps from 2 to 4 and difficulty from 1 to
        // 3, which is Hard.
        m.Click(Opponents + PlusButton, Opponents + PlusButton, Laps + PlusButton, Laps + PlusButton, Difficulty + PlusButton, Difficulty + PlusButton);

        // Load also replaces m.S, so the asserts below read the selections as they are after the
        // reload.
        m.Load();
        Assert.Equal((2, 5, 4, 3), (m.S.selectedMap, m.S.selectedOpponents, m.S.selectedLapCount, m.S.SelecteddifficultyLevel));
        Assert.Same(m.S.mapSprites[2], m.S.selectedMapImage!.sprite);
        m.OpenMapPanel();
        m.Click(MapNextButton);
        Assert.Equal(("5", "4", "Hard"), (m.Text(Opponents + ValueText), m.Text(Laps + ValueText), m.Text(Difficulty + ValueText)));
    }

    [Fact]
    public void A_remembered_map_that_is_locked_gives_way_to_the_first()
    {
        PreferenceStore.SetInt(PPConst.RaceMap, 3);
        // Neither stored value can be used as it is: map 3 is not owned, so map 0 is chosen, and 9
        // opponents are cut to the maximum of 5.
        PreferenceStore.SetInt(PPConst.RaceOpponents, 9);
        m.Load();
        Assert.Equal((0, 5), (m.S.selectedMap, m.S.selectedOpponents));
    }

    /// <summary>
    /// The sign of presses picks plus or minus, and its size is the number of clicks. Opponents run
    /// from 2 to 5, laps from 1 to 5 and difficulty from 1 to 4. Three minus clicks on opponents go
    /// from 3 to 2 and then stay there.
    /// </summary>
    [Theory]
    [InlineData(Opponents, 3, 5, "5")]
    [InlineData(Opponents, -3, 2, "2")]
    [InlineData(Laps, 5, 5, "5")]
    [InlineData(Laps, -3, 1, "1")]
    [InlineData(Difficulty, -2, 1, "Easy")]
    [InlineData(Difficulty, 1, 2, "Medium")]
    [InlineData(Difficulty, 2, 3, "Hard")]
    [InlineData(Difficulty, 5, 4, "Random")]
    public void Options_step_by_one_and_stop_at_their_ends(string option, int presses, int expected, string text)
    {
        m.OpenMapPanel();
        m.Click(MapNextButton);
        string button = option + (presses > 0 ? PlusButton : MinusButton);
        for (int i = 0; i < Math.Abs(presses); i++) m.Click(button);
        int value = option switch { Opponents => m.S.selectedOpponents, Laps => m.S.selectedLapCount, _ => m.S.SelecteddifficultyLevel };
        Assert.Equal(expected, value);
        Assert.Equal(text, m.Text(option + ValueText));
    }

    [Fact]
    public void A_locked_map_offers_its_price_instead_of_a_race()
    {
        m.OpenMapPanel();
        Assert.True(m.Shown(MapNextButton));
        Assert.False(m.Shown(UnlockMapButton));
        Assert.True(m.Shown(LockImage + 1));
        Assert.False(m.Shown(LockImage + 0));

        // A locked map can still be chosen and previewed with its picture, name and price. Only
        // the way on to the race options is replaced by the unlock button.
        m.Click(MapButton + 1);
        Assert.Equal(1, m.S.selectedMap);
        Assert.False(m.Shown(MapNextButton));
        Assert.True(m.Shown(UnlockMapButton));
        Assert.Equal("$" + m.S.mapPrices[1], m.Text(LevelPriceText));
        Assert.Same(m.S.mapSprites[1], m.S.selectedMapImage!.sprite);
        Assert.Equal(TrackCatalog.Get(1).Name, m.Text(ChosenMapName));
    }

    [Fact]
    public void Too_few_coins_for_a_map_plays_the_error_and_changes_nothing()
    {
        // The fixture's player starts with 0 coins, so this leaves them exactly one short of the
        // price.
        UserData.AddCoins(m.S.mapPrices[1] - 1);
        m.OpenMapPanel();
        m.Click(MapButton + 1, UnlockMapButton);
        Assert.True(m.Shown(MenuPopUpNames.FailedPurchasePopUp));
        Assert.Same(m.Audio.clipError, m.LastClip);
        // A refused purchase must leave both the ownership and the coins as they were.
        Assert.False(UserData.CheckLevel(1));
        Assert.Equal(m.S.mapPrices[1] - 1, PreferenceStore.GetInt(PPConst.Coins));
    }

    [Fact]
    public void Buying_a_map_with_exactly_its_price_opens_it_and_completes_the_bar_before_it()
    {
        int price = m.S.mapPrices[1];
        UserData.AddCoins(price);
        UserData.SetTotalLevelPlayed(1);
        m.OpenMapPanel();
        // One race played fills a third of the bar. Bar 0 belongs to the step from map 0 to map 1,
        // so its index is one below the map it opens.
        Assert.Equal(1f / 3, m.S.mapUnlockController!.maps[0].progressBar!.fillAmount, 4);

        m.Click(MapButton + 1, UnlockMapButton);
        Assert.Equal(0, PreferenceStore.GetInt(PPConst.Coins));
        Assert.Equal("0", m.Text(MainMenuNames.CoinsText));
        Assert.True(UserData.CheckLevel(1));
        Assert.Same(m.Audio.clipPurchase, m.LastClip);
        Assert.False(m.Shown(LockImage + 1));
        Assert.False(m.Shown(UnlockMapButton));
        Assert.True(m.Shown(MapNextButton));
        Assert.False(m.Shown(MenuPopUpNames.SuccessfulPurchasePopUp));
        Assert.Equal(1f, m.S.mapUnlockController.maps[0].progressBar!.fillAmount);
        Assert.Equal("100", m.Text(Percent + 0));
        // Progress towards the bought map is not carried over: both counters return to 0, and
        // mapToUnlock ends at 1.
        Assert.Equal((0, 0), (UserData.GetTotalLevelPlayed(), UserData.GetProgressFilledCount()));
        Assert.Equal(1, m.S.mapUnlockController.mapToUnlock);
    }

    [Fact]
    public void Play_starts_an_offline_race_on_the_chosen_map_at_its_build_position()
    {
        UserData.UnlockLevel(2);
        int hidden = 0;
        EventManager.OnHideBanner += () => hidden++;
        // Starts from the online mode, so the 0 asserted below has to come from the clicks and not
        // from the default.
        m.S.GameMode = 1;
        m.OpenMapPanel();
        m.Click(MapButton + 2, MapNextButton, Opponents + PlusButton, Laps + PlusButton, RaceButton);
        Assert.Equal(0, m.S.GameMode);
        Assert.Equal(1, hidden);
        // A race scene's build index is the map index plus FirstRaceSceneIndex. The switch takes
        // some frames, so the test waits for it.
        Assert.True(m.Host.RunUntil(() => SceneManager.GetActiveScene().buildIndex == 2 + PlayerSelections.FirstRaceSceneIndex, 5f));
        Assert.Equal(Scene.SceneNameOf(RaceScene.PathOf(2)), SceneManager.GetActiveScene().name);
        // The choices outlive the menu.
        Assert.Equal((2, 4, 3), (PlayerSelections.instance!.selectedMap, PlayerSelections.instance.selectedOpponents, PlayerSelections.instance.selectedLapCount));
        // The scene's mode selector kept the offline race, which now runs with the player's car.
        Assert.NotNull(EngineObject.FindObjectOfType<ModeSelector>());
        // Waits for an enabled manager that also has the player's car, since neither has to be
        // ready on the frame the scene becomes active.
        Assert.True(m.Host.RunUntil(() => GameManager._Instance is { isActiveAndEnabled: true, playerVehicle: not null }, 5f));
        Assert.True(LapRacer.Vehicles.VehicleSceneManager.Instance.registerFirstVehicleAsPlayer);
    }
}
