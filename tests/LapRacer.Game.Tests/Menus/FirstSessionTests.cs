/*
 * Plays one long session as a single test whose stages build on each other: the coins, car, paint
 * and race counters left by one are what the next checks. Click, TypeName, ToRaceSetUp and
 * RaceAndReturn do the travelling. ToRaceSetUp starts in the main menu and ends on the race
 * set-up, where RaceAndReturn begins; that one drives the race and ends in the main menu again, so
 * the two are called in this order. Waits go through RunUntil with a time limit, so a stage that
 * hangs fails with its own message.
 */
using LapRacer.Engine;
using LapRacer.Game.Cars;
using LapRacer.Game.Menus;
using LapRacer.Game.Platform.Desktop;
using LapRacer.Game.Progression;
using LapRacer.Game.Race;

namespace LapRacer.Game.Tests.Menus;

/// <summary>
/// A newcomer's first session, through the real scenes and widgets only: splash, first-run pop-ups, the garage,
/// the race set-up, a raced race (an autopilot at the keys), the way back, and the map unlock by racing and by buying.
/// </summary>
public class FirstSessionTests : IDisposable
{
    readonly TestHost t = new();
    public void Dispose() => t.Dispose();

    GameHost Host => t.Host;
    UiSystem Ui => t.Host.Ui;
    /// <summary>
    /// Read anew at each use, because the menu is loaded again after a race and a kept reference
    /// could belong to the previous menu.
    /// </summary>
    PlayerSelections S => PlayerSelections.instance!;
    AudioClip? LastClip => S.audioManager!.audioSource!.clip;

    void Click(params string[] names)
    {
        foreach (var n in names)
        {
            Ui.Click(n);
            // A frame runs after each click, so that the page it opens is in place before the next
            // name is looked up.
            Host.Step(0.02f);
        }
    }

    void TypeName(string name)
    {
        Ui.Find<InputField>(MenuPopUpNames.UserNameInput)!.text = "";
        Ui.TypeInto(MenuPopUpNames.UserNameInput, name);
        Click(MenuPopUpNames.SaveNameButton);
    }

    /// <summary>From the race set-up's play button to the finish panel's way back, the car driven by keys.</summary>
    void RaceAndReturn(Action? duringRace = null)
    {
        Click(MapMenuNames.RaceButton);
        // The vehicle is waited for as well as the button, because the code below and duringRace
        // use it without a null check.
        Assert.True(Host.RunUntil(() => GameManager._Instance is { playerVehicle: not null } && Ui.CanClick(RaceHudNames.StartRaceButton), 30f), "the race's start menu");
        duringRace?.Invoke();
        Click(RaceHudNames.StartRaceButton);
        var manager = GameManager._Instance!;
        // The countdown holds the car until canControl turns true, so the autopilot starts only
        // then.
        Assert.True(Host.RunUntil(() => manager.playerVehicle!.canControl, 10f), "GO after the countdown");
        var pilot = new Autopilot(Host, manager.offline.waypointsContainer!);
        bool finished = false;
        // Added before the first driven frame, so the finish cannot be missed. It is not taken
        // off: loading the next race clears the handlers of this event, and this one only sets a
        // local.
        EventManager.OnGameFinishEvent += () => finished = true;
        // The condition also does the driving: each check steers once for the next step, until the
        // event has set the flag.
        Assert.True(Host.RunUntil(() =>
        {
            if (finished) return true;
            pilot.Drive(manager.playerVehicle!);
            return false;
        }, 900f), "the player finished the race");
        // Lets go of the keys the autopilot held, which would otherwise stay pressed in the menus
        // that follow.
        pilot.Release();
        // The race may show an ad before its results; the player closes it.
        string why = "";
        Assert.True(Host.RunUntil(() =>
        {
            foreach (var adButton in new[] { HouseAdNames.AdCloseButton, HouseAdNames.AdSkipButton })
                if (Ui.CanClick(adButton)) Ui.Click(adButton);
            // Tried again on every check, as an ad may cover the panel. The failure message is put
            // together after RunUntil returns, so it holds the reason the last try gave.
            return Ui.TryClick(RaceHudNames.MainMenuFinishButton, out why);
        }, 60f), "the finish panel: " + why);
        Host.Step(0.02f);
        Assert.True(Host.RunUntil(() => SceneManager.GetActiveScene().name == MainMenuScene.Name && Ui.CanClick(MainMenuNames.MainPlayButton), 10f), "back in the menu");
    }

    /// <summary>
    /// The map has to be open already, since the next button leads on only from a map the player
    /// owns.
    /// </summary>
    void ToRaceSetUp(int map)
    {
        Click(MainMenuNames.MainPlayButton, MapMenuNames.OfflineButton, MapMenuNames.MapButton + map, MapMenuNames.MapNextButton);
    }

    [Fact]
    public void A_newcomer_names_themselves_buys_and_paints_a_car_races_and_unlocks_the_next_maps()
    {
        // Only the first scene is loaded by hand; the game has to reach the main menu by itself.
        Host.Scenes.LoadNow(0);
        Assert.True(Host.RunUntil(() => SceneManager.GetActiveScene().name == MainMenuScene.Name && Ui.CanClick(MenuPopUpNames.PrivacyAcceptButton), 15f));

        // First run values, then the privacy policy and the name.
        Assert.Equal(MainMenuScene.InitialCoins, PreferenceStore.GetInt(PPConst.Coins));
        Assert.Equal(2.75f, PreferenceStore.GetFloat(PPConst.SensitivityVal));
        // While the privacy pop-up is up, the menu behind it takes no clicks.
        Assert.False(Ui.CanClick(MainMenuNames.MainPlayButton));
        Click(MenuPopUpNames.PrivacyAcceptButton);
        Assert.True(Ui.IsVisible(MenuPopUpNames.UserNamePopUp));
        TypeName("Abcd");
        Assert.Equal("Name Must Be At leat 5 characters", Ui.TextOf(MenuPopUpNames.ErrorInfoText));
        Assert.Same(S.audioManager!.clipError, LastClip);
        Assert.Equal(0, PreferenceStore.GetInt(PPConst.First));
        Click(MenuPopUpNames.ErrorOkButton);
        TypeName("Abcde");
        Assert.Equal(1, PreferenceStore.GetInt(PPConst.First));
        Assert.Equal("Abcde", Ui.TextOf(MainMenuNames.UserNameText));
        Assert.False(Ui.IsVisible(MenuPopUpNames.UserNamePopUp));

        // The garage: round both ways, then buy the second car with exactly the starting coins.
        int last = CarCatalog.All.Count - 1;
        // The garage opens on car 0, so one step back wraps round to the last car.
        Click(MainMenuNames.GarageButton, GarageNames.PreviousCarButton);
        Assert.Equal(CarCatalog.All[last].CarName, Ui.TextOf(GarageNames.CarNameText));
        // The first step wraps from the last car to car 0, the second reaches car 1.
        Click(GarageNames.NextCarButton, GarageNames.NextCarButton);
        Assert.Equal(CarCatalog.All[1].CarName, Ui.TextOf(GarageNames.CarNameText));
        // The purchase below rests on this: with price and starting coins equal, the balance ends
        // at exactly 0.
        Assert.Equal(MainMenuScene.InitialCoins, CarCatalog.All[1].Price);
        Click(GarageNames.BuyCarButton, MenuPopUpNames.ConfirmBuyButton, MenuPopUpNames.PurchaseOkButton);
        Assert.Equal(0, PreferenceStore.GetInt(PPConst.Coins));
        Assert.Equal("0", Ui.TextOf(MainMenuNames.CoinsText));
        Click(GarageNames.SelectCarButton);
        Assert.Equal(1, PreferenceStore.GetInt(PPConst.SavedCar));
        // Paint 3 is picked here, stored for car 1, and looked for again on the car's body in the
        // race.
        Click(MainMenuNames.GarageButton, GarageNames.ColorButton + 3, GarageNames.GarageBackButton);
        Assert.Equal(3, UserData.GetCarColor(1));

        // Five opponents, three laps, Hard.
        ToRaceSetUp(0);
        // Counted from the values the page opens with: three presses reach 5 opponents, one
        // reaches 3 laps and two reach Hard. A changed default breaks the check below.
        Click(MapMenuNames.Opponents + MapMenuNames.PlusButton, MapMenuNames.Opponents + MapMenuNames.PlusButton, MapMenuNames.Opponents + MapMenuNames.PlusButton, MapMenuNames.Laps + MapMenuNames.PlusButton, MapMenuNames.Difficulty + MapMenuNames.PlusButton, MapMenuNames.Difficulty + MapMenuNames.PlusButton);
        Assert.Equal(("5", "3", "Hard"), (Ui.TextOf(MapMenuNames.Opponents + MapMenuNames.ValueText), Ui.TextOf(MapMenuNames.Laps + MapMenuNames.ValueText), Ui.TextOf(MapMenuNames.Difficulty + MapMenuNames.ValueText)));
        RaceAndReturn(() =>
        {
            var manager = GameManager._Instance!;
            Assert.Equal(5, EngineObject.FindObjectsOfType<AIController>().Count);
            // The player drives the car bought and painted in the garage.
            var body = manager.playerVehicle!.transform.Find(CarFactory.BodyName)!.GetComponent<MeshRenderer>()!;
            // Paints are shared materials, so the same object, not just an equal colour, shows
            // that the stored paint was used.
            Assert.Same(CarFactory.Paints(1)[3], body.sharedMaterial);
        });
        Assert.Equal(1, UserData.GetTotalLevelPlayed());
        Assert.True(PreferenceStore.GetInt(PPConst.Coins) > 0, "the race paid");

        // The map panel turns the race into a third of the first bar.
        Click(MainMenuNames.MainPlayButton, MapMenuNames.OfflineButton);
        // One race of the three needed is 33.3 percent, shown as the whole number 33.
        Assert.Equal("33", Ui.TextOf(MapMenuNames.Percent + 0));
        Assert.True(Ui.IsVisible(MapMenuNames.LockImage + 1));
        Click(MapMenuNames.MapBackButton, MapMenuNames.ModeBackButton);

        // Two more races fill it: map 1 opens and the counters start again.
        for (int race = 2; race <= 3; race++)
        {
            ToRaceSetUp(0);
            // These races run with other settings than the first and still fill the bar, as
            // progress counts races.
            Click(MapMenuNames.Opponents + MapMenuNames.MinusButton, MapMenuNames.Laps + MapMenuNames.MinusButton);
            RaceAndReturn();
            // The map panel is visited after each race, since that is where a race becomes
            // progress.
            Click(MainMenuNames.MainPlayButton, MapMenuNames.OfflineButton);
            Click(MapMenuNames.MapBackButton, MapMenuNames.ModeBackButton);
        }
        Click(MainMenuNames.MainPlayButton, MapMenuNames.OfflineButton);
        Assert.Equal("100", Ui.TextOf(MapMenuNames.Percent + 0));
        Assert.True(UserData.CheckLevel(1));
        Assert.False(Ui.IsVisible(MapMenuNames.LockImage + 1));
        // The unlock sets both counters back to 0 while the filled bar goes on showing 100.
        Assert.Equal((0, 0), (UserData.GetTotalLevelPlayed(), UserData.GetProgressFilledCount()));
        Assert.Equal(1, S.mapUnlockController!.mapToUnlock);

        // Buying map 2 with exactly its price completes the bar before it.
        int price = S.mapPrices[2];
        // The balance is set to exactly the price, so 0 afterwards shows that the price was taken
        // once and in full.
        PreferenceStore.SetInt(PPConst.Coins, price);
        Click(MapMenuNames.MapButton + 2, MapMenuNames.UnlockMapButton);
        Assert.Equal(0, PreferenceStore.GetInt(PPConst.Coins));
        Assert.True(UserData.CheckLevel(2));
        // Bar i leads to map i + 1, so buying map 2 fills bar 1.
        Assert.Equal("100", Ui.TextOf(MapMenuNames.Percent + 1));
        Assert.False(Ui.IsVisible(MapMenuNames.LockImage + 2));
        Assert.True(Ui.CanClick(MapMenuNames.MapNextButton));
        Assert.Equal((0, 0), (UserData.GetTotalLevelPlayed(), UserData.GetProgressFilledCount()));
    }
}
