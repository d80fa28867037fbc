/*
 * Checks the race's menus and result screen: rewards and stars by place, the control button,
 * pausing, keyboard selection, restart and repair. The result tests do not drive a race: they
 * build a ranking with Ranked, where the player's record is known by its id, and pass it to
 * Finish, which raises the result events. The pause tests go through START and then act by clicks
 * or key presses. Coins and the control scheme are read back from the preference store.
 */
using System.Reflection;
using LapRacer.Engine;
using LapRacer.Game.Menus;
using LapRacer.Game.Progression;
using LapRacer.Game.Race;
using LapRacer.Game.Services;
using LapRacer.Vehicles;

namespace LapRacer.Game.Tests;

public class InGameMenuTests : RaceSceneFixture
{
    public InGameMenuTests() => Load("Tester");

    /// <summary>
    /// Marks the player's record in Ranked. With own place 3 of four, the ids come out as OwnId +
    /// 1, OwnId + 2, OwnId and OwnId + 4, so no opponent shares it.
    /// </summary>
    byte OwnId => menu.playerVehicle!.GetComponent<UserCarController>()!.playerID;

    /// <summary>The ranking in place order; the record at <paramref name="ownPlace"/> (from 1, 0 for none) is the player's car.</summary>
    List<PlayerDataForPositionSystem> Ranked(int ownPlace, params string[] names)
        => names.Select((n, i) => new PlayerDataForPositionSystem(i == ownPlace - 1 ? OwnId : (byte)(OwnId + 1 + i), manager.transform, n) { playerPosition = (byte)(i + 1) }).ToList();

    /// <summary>
    /// Results must be prepared before they are shown: the first event hands over the ranking from
    /// which the rewards are worked out, the second brings up the panel. The step afterwards gives
    /// the UI a frame before its texts are read.
    /// </summary>
    void Finish(List<PlayerDataForPositionSystem> ranked)
    {
        EventManager.PrepareResults?.Invoke(ref ranked);
        EventManager.OnShowResult?.Invoke();
        t.Step();
    }

    // The rewarded ad's payout; no ad network runs in tests, so the payout is called as the ad would.
    void AdPaysOut() => typeof(RaceResults).GetMethod("GiveDoubleReward", BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(menu.Results, null);

    string[] Rows(int n) => Enumerable.Range(0, n).Select(i => t.Host.Ui.TextOf(RaceHudNames.RowReward + i)!).ToArray();

    [Fact]
    public void A_won_four_car_race_with_twenty_coins_pays_620_and_doubles_to_1240()
    {
        PreferenceStore.SetInt(PPConst.Coins, 1000);
        // Two pickups make 20 coins, and four cars at 150 add 600. The row for place n shows 620 /
        // n in whole numbers, so third place reads 206, not 206.67.
        CoinsAddEvent.customEvent?.Invoke(15);
        CoinsAddEvent.customEvent?.Invoke(5);

        // Taken before the results are made, since that moment settles whether the double reward
        // is offered.
        bool adReady = AdsManager.Instance.CanShowAds;
        Finish(Ranked(1, "Tester", "Zara", "Liam", "Noor"));

        Assert.Equal(["620", "310", "206", "155"], Rows(4));
        Assert.Equal(1620, PreferenceStore.GetInt(PPConst.Coins));
        Assert.Equal("1st", t.Host.Ui.TextOf(RaceHudNames.PlaceText));
        Assert.Equal("Beat The Opponents", t.Host.Ui.TextOf(RaceHudNames.RemarkText));
        Assert.Equal([true, true, true], menu.Results!.stars.Select(s => s.activeSelf));
        Assert.Equal(adReady, t.Host.Ui.CanClick(RaceHudNames.DoubleRewardButton));

        AdPaysOut();
        // The second payout must add nothing: the race is worth 620 plus one more 620, so the
        // balance ends at 2240.
        AdPaysOut();
        Assert.Equal(1000 + 1240, PreferenceStore.GetInt(PPConst.Coins));
        Assert.Equal(" Congratulations!!\n You Got $1240", menu.Results!.totalRewardText!.text);
        Assert.True(t.Host.Ui.IsVisible(RaceHudNames.RewardPopUp));
    }

    [Theory]
    [InlineData(2, 320, "2nd", 3, "Runner Up!")]
    [InlineData(3, 220, "3rd", 2, "Good Race!!")]
    [InlineData(4, 170, "4th", 2, "Better Luck Next Time")]
    public void Lower_places_pay_the_collected_coins_whole_plus_the_place_reward(int place, int paid, string text, int stars, string remark)
    {
        CoinsAddEvent.customEvent?.Invoke(20);
        var names = new List<string> { "Zara", "Liam", "Noor" };
        names.Insert(place - 1, "Tester");

        Finish(Ranked(place, names.ToArray()));

        // The balance gets the 20 coins in full plus 600 / place, while the row shows the whole
        // sum divided: in second place 20 + 300 = 320 is paid and 620 / 2 = 310 is shown. In first
        // place the two agree.
        Assert.Equal(paid, PreferenceStore.GetInt(PPConst.Coins));
        Assert.Equal(((20 + 600) / place).ToString(), t.Host.Ui.TextOf(RaceHudNames.RowReward + (place - 1)));
        Assert.Equal(text, t.Host.Ui.TextOf(RaceHudNames.PlaceText));
        Assert.Equal(stars, menu.Results!.stars.Count(s => s.activeSelf));
        Assert.Equal(remark, t.Host.Ui.TextOf(RaceHudNames.RemarkText));
    }

    [Fact]
    public void The_players_own_record_counts_not_an_opponent_of_the_same_name_and_no_record_pays_only_the_coins()
    {
        CoinsAddEvent.customEvent?.Invoke(20);
        // Two records are named Tester, but only the third carries the player's id, so the reward
        // is 600 / 3 and not the 600 of first place.
        Finish(Ranked(3, "Tester", "Zara", "Tester", "Liam"));
        Assert.Equal(20 + 4 * 150 / 3, PreferenceStore.GetInt(PPConst.Coins));
        Assert.Equal("3rd", t.Host.Ui.TextOf(RaceHudNames.PlaceText));

        PreferenceStore.SetInt(PPConst.Coins, 0);
        menu.Results!.playerPositiontext!.text = "unchanged";
        // Collected coins carry over from the first result: the earlier 20 and these 10 make the
        // 30 paid. Without a record of the player there is no place reward, the place text is left
        // alone and the stars go out.
        CoinsAddEvent.customEvent?.Invoke(10);
        Finish(Ranked(0, "Zara", "Liam"));
        Assert.Equal(30, PreferenceStore.GetInt(PPConst.Coins));
        Assert.Equal("unchanged", menu.Results!.playerPositiontext.text);
        Assert.All(menu.Results!.stars, s => Assert.False(s.activeSelf));
    }

    [Fact]
    public void The_control_button_cycles_four_schemes_and_stores_each()
    {
        StartRace();
        var stored = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            Click(RaceHudNames.ChangeControls);
            stored.Add(PreferenceStore.GetInt(PPConst.ControlType));
        }
        // The scheme starts at 0, so the first click stores 1 and the fourth wraps from 3 back to
        // 0, which is touch buttons.
        Assert.Equal([1, 2, 3, 0], stored);
        Assert.Equal(ControlScheme.TouchButtons, VehicleSettings.Instance.controlScheme);
    }

    [Fact]
    public void Activating_an_unknown_menu_hides_all_five()
    {
        menu.ActivateMenu(RaceHudNames.PauseMenu);
        Assert.True(menu.pauseMenu!.activeSelf);
        menu.ActivateMenu("no such menu");
        Assert.All(new[] { menu.pauseMenu, menu.quitMenu, menu.restartMenu, menu.StartMenu, menu.Results!.finishPanel }, m => Assert.False(m!.activeSelf));
    }

    [Fact]
    public void The_racing_HUD_shows_from_the_start_and_its_buttons_never_take_the_keyboard_selection()
    {
        // Before the start there is nothing to pause, so a pause cannot hide the start button.
        Assert.False(t.Host.Ui.CanClick(RaceHudNames.PauseButton));
        Assert.False(t.Host.Ui.IsVisible(RaceHudNames.LapText));
        StartRace();
        Assert.True(t.Host.Ui.IsVisible(RaceHudNames.LapText));
        // No empty box on the first frame: the position reads from the start.
        Assert.Equal("Pos1/4", t.Host.Ui.TextOf(RaceHudNames.PosText));
        Assert.True(t.Host.Ui.CanClick(RaceHudNames.PauseButton));

        // Steering keys, Tab and the handbrake drive the car; none of them may move onto or press a HUD button.
        foreach (var key in new[] { Key.Left, Key.Right, Key.Up, Key.Down, Key.Tab, Key.Space })
        {
            t.Host.Input.Press(key); t.Step(); t.Host.Input.Release(key); t.Step();
            Assert.Null(t.Host.Ui.selected);
        }
        Assert.False(t.Host.Ui.IsVisible(RaceHudNames.PauseMenu));
        // A key press that reached the controls button would have stored 1 here.
        Assert.Equal(0, PreferenceStore.GetInt(PPConst.ControlType));
    }

    [Fact]
    public void Escape_pauses_and_resumes_and_time_stands_still_between()
    {
        StartRace();
        Assert.True(t.Host.Ui.IsVisible(RaceControlNames.MobileControls));
        Assert.False(t.Host.Ui.IsVisible(RaceHudNames.StartMenu));
        t.Host.Input.Press(Key.Escape); t.Step(); t.Host.Input.Release(Key.Escape);
        Assert.True(t.Host.Ui.IsVisible(RaceHudNames.PauseMenu));
        double frozen = t.Host.Clock.time;
        t.Run(1f);
        Assert.Equal(frozen, t.Host.Clock.time);

        t.Host.Input.Press(Key.Escape); t.Step(); t.Host.Input.Release(Key.Escape);
        Assert.False(t.Host.Ui.IsVisible(RaceHudNames.PauseMenu));
        Assert.Equal(1, Time.timeScale);
    }

    [Fact]
    public void The_pause_menus_work_from_the_keyboard_and_a_confirmation_defaults_to_no()
    {
        void Tap(Key key) { t.Host.Input.Press(key); t.Step(); t.Host.Input.Release(key); t.Step(); }
        Tap(Key.Enter);
        Assert.True(t.Host.RunUntil(() => t.Host.Ui.IsVisible(RaceHudNames.LapText), 10f), "Enter on START counts down to the race");
        Tap(Key.Escape);
        Assert.Equal(RaceHudNames.ResumeButton, t.Host.Ui.selected?.name);
        // Down moves from Resume to Restart. The confirmation opens with No selected, so a second
        // Enter backs out to the running race, and the unchanged manager shows that nothing was
        // reloaded.
        Tap(Key.Down);
        Tap(Key.Enter);
        Assert.True(t.Host.Ui.IsVisible(RaceHudNames.RestartMenu));
        Assert.Equal(RaceHudNames.RestartNoButton, t.Host.Ui.selected?.name);
        Tap(Key.Enter);
        Assert.False(t.Host.Ui.IsVisible(RaceHudNames.RestartMenu));
        Assert.Equal(1, Time.timeScale);
        Assert.Same(manager, GameManager._Instance);
    }

    [Fact]
    public void Restarting_from_the_pause_menu_reloads_the_race_with_time_running()
    {
        StartRace();
        Click(RaceHudNames.PauseButton);
        Click(RaceHudNames.RestartMenuButton);
        Assert.True(t.Host.Ui.IsVisible(RaceHudNames.RestartMenu));
        var before = manager;
        Click(RaceHudNames.RestartButton);
        Assert.Equal(1, Time.timeScale);
        // A new GameManager instance is the sign that the scene was really loaded again; the scene
        // name alone would read Map1 either way.
        Assert.True(t.Host.RunUntil(() => GameManager._Instance != before, 3f));
        Assert.Equal("Map1", SceneManager.GetActiveScene().name);
        Assert.True(t.Host.RunUntil(() => t.Host.Ui.IsVisible(RaceHudNames.StartRaceButton), 10f));
        Assert.Null(EngineObject.FindObjectOfType<LoadingScreen>());
    }

    [Fact]
    public void Repair_resumes_the_race_and_is_offered_only_with_damage_on()
    {
        Assert.False(t.Host.Ui.IsVisible(RaceHudNames.RepairButton));
        // Damage is stored before Load, because the car takes the option up when the race is
        // loaded.
        PreferenceStore.SetInt(PPConst.Damage, 1);
        Load();
        StartRace();
        Assert.True(manager.playerVehicle!.useDamage);
        Click(RaceHudNames.PauseButton);
        Click(RaceHudNames.RepairButton);
        Assert.Equal(1, Time.timeScale);
        Assert.False(t.Host.Ui.IsVisible(RaceHudNames.PauseMenu));
    }
}
