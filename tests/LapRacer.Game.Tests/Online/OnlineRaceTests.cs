/*
 * Plays whole online races between two or three game hosts and one real room server on loopback,
 * and checks what each player sees, earns and can click. A test adds players, gathers them in a
 * room, starts the race, crosses the lap gates by calling the car's trigger handler, and reads the
 * screens and coins. The hosts take turns on the test thread, so game code and its statics must be
 * reached through a player's Do, which swaps that player's state in. Nothing moves between Until,
 * Run, Step and Settle calls: those run the frames and let network messages land.
 */
using LapRacer.Engine;
using LapRacer.Game.Menus;
using LapRacer.Game.Online;
using LapRacer.Game.Platform.Desktop;
using LapRacer.Game.Progression;
using LapRacer.Game.Race;
using LapRacer.Game.Services;
using LapRacer.Vehicles;

namespace LapRacer.Game.Tests.Online;

/// <summary>Online races from the lobby's start to the results, several game hosts against one real server.</summary>
public class OnlineRaceTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so each test, and each row of
    /// a theory, gets its own server, port and players, and actor numbers and coins never carry
    /// over.
    /// </summary>
    readonly OnlineHosts hosts = new();

    /// <summary>
    /// xUnit calls this after a failed assertion too. That matters because it puts the process-wide
    /// statics back to their first values; otherwise the next test would begin with this one's game
    /// state.
    /// </summary>
    public void Dispose() => hosts.Dispose();

    /// <summary>
    /// The map is chosen on Alice's host alone, so Bruno reaching Map2 shows that the choice
    /// travelled. The index counts from zero: 1 gives Map2, while the tests that leave it untouched
    /// load Map1.
    /// </summary>
    [Fact]
    public void Every_client_loads_the_masters_map_spawns_by_actor_number_and_shows_each_owner_on_each_plate()
    {
        var a = hosts.Add("Alice");
        var b = hosts.Add("Bruno");
        hosts.Room(a, b);
        a.Do(() => PlayerSelections.instance!.selectedMap = 1);
        hosts.ToggleReady(a);
        hosts.ToggleReady(b);
        a.Click(LobbyNames.StartGameButton);
        hosts.Until(() => a.Scene == "Map2" && b.Scene == "Map2", "both load the master's map");
        // A loaded scene does not yet hold the other player's car, which arrives over the network,
        // so the cars are waited for separately before the plates are read.
        hosts.Until(() => a.Cars().Count == 2 && b.Cars().Count == 2, "each sees both cars");
        hosts.Settle();

        foreach (var p in new[] { a, b })
        {
            // ToDictionary throws on a repeated key, so a second car with the same owner fails
            // here, before a plate is compared.
            var plates = p.Do(() => p.Cars().ToDictionary(c => c.view!.OwnerActorNr, c => c.plateNumber!.text));
            Assert.Equal("Alice", plates[a.Actor]);
            Assert.Equal("Bruno", plates[b.Actor]);
            // Spawn point = actor number − 1.
            var own = p.OwnCar();
            var spawn = p.Do(() => p.Race().online.spawnLocations[p.Actor - 1].position);
            // Height is set to zero on both points, so only the distance over the ground counts
            // and a car resting above or below its spawn point still passes.
            Assert.True(p.Do(() => System.Numerics.Vector3.Distance(own.transform.position with { Y = 0 }, spawn with { Y = 0 })) < 3f);
            Assert.Equal("Laps 1/2", p.Do(() => p.Race().hud!.lapText.text));
            Assert.NotNull(p.Do(() => own.GetComponent<CheckWrongDirection_M>()));
            Assert.True(p.Do(() => EngineObject.FindObjectsOfType<TeleportZone>().All(z => z.isMultiplayer)));
        }
        // The race scene runs with its online objects only: none of the offline race's screens or managers.
        foreach (var p in new[] { a, b })
        {
            Assert.Null(p.Do(() => EngineObject.FindObjectOfType<InGameMenuController>(true)));
            Assert.Null(p.Do(() => EngineObject.FindObjectOfType<GameManager>(true)));
            Assert.False(p.Shown(RaceHudNames.StartRaceButton));
        }
        // Only the owner's copy counts laps; the other copy carries no wrong-way check.
        Assert.Null(a.Do(() => a.Cars().Single(c => c.view!.OwnerActorNr == b.Actor).GetComponent<CheckWrongDirection_M>()));
    }

    /// <summary>
    /// The condition given to Until doubles as a recorder: it runs once before each round of frames
    /// and notes a countdown text only when it differs from the last one noted. Times come from
    /// Alice's own game clock, hence the read inside her Do.
    /// </summary>
    [Fact]
    public void The_count_shows_4_3_2_1_0_at_one_second_steps_and_the_race_starts_a_second_after_0()
    {
        var a = hosts.Add("Alice");
        var b = hosts.Add("Bruno");
        hosts.Room(a, b);
        hosts.StartRace(a, b);

        var shown = new List<(string text, double time)>();
        // Minus one means not started yet. Only the first sighting of gameStarted replaces it, and
        // that also ends the wait.
        double startedAt = -1;
        hosts.Until(() =>
        {
            a.Do(() =>
            {
                var r = a.Race();
                if (r.hud!.countdownText.gameObject.activeInHierarchy && r.hud!.countdownText.text != "" && (shown.Count == 0 || shown[^1].text != r.hud!.countdownText.text))
                    shown.Add((r.hud!.countdownText.text, Time.timeAsDouble));
                if (r.online.gameStarted && startedAt < 0) startedAt = Time.timeAsDouble;
            });
            return startedAt >= 0;
        }, "Alice's race starts", 30);

        Assert.Equal(["4", "3", "2", "1", "0"], shown.Select(s => s.text));
        // Sampling happens once per 0.02 s frame, so each noted time can be a frame late. The
        // tolerance of 0.05 s allows for two such frames and still catches a step of the wrong
        // length.
        for (int i = 1; i < shown.Count; i++) Assert.Equal(1.0, shown[i].time - shown[i - 1].time, 0.05);
        Assert.Equal(1.0, startedAt - shown[^1].time, 0.05);
        Assert.False(a.Shown(OnlineHudNames.WaitingPanel));
        Assert.True(a.Do(() => a.OwnCar().GetComponent<VehicleController>()!.canControl));
    }

    /// <summary>
    /// The two rows lie on either side of the 15 second wait. At 10 seconds Alice and Bruno are
    /// still waiting, so Chen's arrival resets their count; at 17 they are already racing and Chen
    /// starts alone, later.
    /// </summary>
    [Theory]
    [InlineData(10f, false)]
    [InlineData(17f, true)]
    public void A_late_loader_sets_the_others_count_back_unless_their_15_seconds_ran_out(float late, bool othersAlreadyRacing)
    {
        var a = hosts.Add("Alice");
        var b = hosts.Add("Bruno");
        var c = hosts.Add("Chen");
        hosts.Room(a, b, c);
        foreach (var p in new[] { a, b, c }) hosts.ToggleReady(p);
        // Pausing has to come after Chen is ready and before the start click, so that his game
        // runs no frame in which it could load the race. The server and the other hosts carry on,
        // as with a slow machine.
        c.Paused = true;
        a.Click(LobbyNames.StartGameButton);
        // The order of the conditions matters: the race is looked up only once both scenes are
        // Map1, because the && stops at the first false part.
        hosts.Until(() => a.Scene == "Map1" && b.Scene == "Map1" && a.Do(() => a.Race().online.readyPropKey != ""), "two load the race");
        hosts.Run(1f);
        Assert.True(a.Shown(OnlineHudNames.WaitingPanel));
        // Contains on a list of strings looks for a whole equal entry, so the spacing around the
        // colon must match exactly. The timer below is checked by its beginning only, since its
        // seconds are running.
        Assert.Contains("Chen  :  Not Ready!", a.Do(() => a.Race().online.playerNameTexts.Select(t => t.text)));
        Assert.StartsWith("Race Starts In : 00:", a.Text(OnlineHudNames.MatchStartTimerText));

        // One second has already run, so this brings the wait to the row's full figure: 1 + 9 = 10
        // or 1 + 16 = 17 seconds.
        hosts.Run(late - 1f);
        Assert.Equal(othersAlreadyRacing, a.Started());
        c.Paused = false;
        hosts.Until(() => c.Scene == "Map1" && c.Do(() => c.Race().online.readyPropKey != ""), "Chen's race loads");
        // The round trip gives Chen's ready key time to reach the others. It costs frames of 0.02
        // s each, so the count is accepted from 3 to 5 instead of exactly 5; the two seconds of
        // slack are 100 frames.
        hosts.Settle();
        if (othersAlreadyRacing)
        {
            Assert.True(a.Started() && b.Started());
            Assert.False(c.Started());
        }
        else
        {
            // Chen's ready key put everyone's count back to five.
            Assert.InRange(a.Do(() => a.Race().online.matchStartTimer), 3, 5);
            Assert.True(a.Shown(RaceHudNames.CountdownText));
            Assert.False(a.Shown(OnlineHudNames.WaitingPanel));
        }
        // Both rows must end with all three racing, so a late loader is neither shut out nor able
        // to hold up the rest for good.
        hosts.UntilStarted(a, b, c);
    }

    [Fact]
    public void Results_appear_on_every_client_at_the_first_change_after_all_times_exist_and_pay_by_the_table()
    {
        var a = hosts.Add("Alice", coins: 100);
        var b = hosts.Add("Bruno", coins: 100);
        var c = hosts.Add("Chen", coins: 100);
        hosts.Room(a, b, c);
        hosts.StartRace(a, b, c);
        hosts.UntilStarted(a, b, c);

        // The two laps are driven in separate calls so that the lap text can be read between them;
        // the second call completes Alice's race.
        hosts.DriveLaps(a, 1);
        Assert.Equal("Laps 2/2", a.Do(() => a.Race().hud!.lapText.text));
        hosts.DriveLaps(a, 1);
        hosts.Until(() => a.Shown(OnlineHudNames.FinishPopUp), "Alice's finish pop-up");
        Assert.False(a.Shown(RaceHudNames.LapPanel));
        Assert.False(a.Do(() => a.OwnCar().GetComponent<VehicleController>()!.canControl));
        hosts.DriveLaps(b, 2);
        // Bruno's time must have reached everyone before the next check. Without the round trip,
        // missing results could just mean an undelivered message, not that Chen's time is still
        // outstanding.
        hosts.Settle();
        Assert.False(a.Finished() || b.Finished() || c.Finished());

        hosts.DriveLaps(c, 2);
        hosts.Until(() => a.Finished() && b.Finished() && c.Finished(), "the results everywhere");
        // A further lap after the finish publishes nothing new.
        hosts.DriveLaps(a, 1);
        // The score board opens only after ScoreBoardDelay, and the extra 0.2 s adds ten frames of
        // margin.
        hosts.Run(OnlineMode.ScoreBoardDelay + 0.2f);

        // The pay depends on the number of racers as well as the place: three racers earn 450, 225
        // and 150, while the two-player tests expect 300 and 150. Results lists rows from the top,
        // so this order is also the finishing order.
        var expected = new[] { ("Alice", "450"), ("Bruno", "225"), ("Chen", "150") };
        foreach (var p in new[] { a, b, c })
        {
            Assert.True(p.Shown(OnlineHudNames.OnlineFinishPanel));
            Assert.False(p.Shown(OnlineHudNames.FinishPopUp));
            Assert.Equal(expected, p.Results().Select(r => (r.name, r.reward)));
            // The times themselves are not predictable, so each client's texts are compared with
            // Alice's: all must show the same result, not merely the same ranking.
            Assert.Equal(a.Results().Select(r => r.time), p.Results().Select(r => r.time));
        }
        Assert.Equal(100 + 450, a.Coins);
        Assert.Equal(100 + 225, b.Coins);
        Assert.Equal(100 + 150, c.Coins);
        Assert.Equal(("2nd", "Runner Up!", 2), b.Do(() => (b.Race().Results!.playerPositiontext!.text, b.Race().Results!.remarksText!.text, b.Race().Results!.stars.Count(s => s.activeSelf))));
        Assert.Equal(("3rd", "Good Race! Try Again", 1), c.Do(() => (c.Race().Results!.playerPositiontext!.text, c.Race().Results!.remarksText!.text, c.Race().Results!.stars.Count(s => s.activeSelf))));
    }

    [Fact]
    public void A_name_with_markup_is_logged_as_typed_and_never_becomes_terminal_codes()
    {
        var lines = new List<string>();
        Action<LogLevel, string> onLog = (_, m) => { lock (lines) lines.Add(m); };
        // Log is left out of the statics swapped between hosts, so this one subscription hears
        // every player. For the same reason it would outlive the test, hence the removal in the
        // finally block. The handler locks because messages may come from other threads.
        Log.MessageLogged += onLog;
        try
        {
            var guest = hosts.Add("<b>Guest</b>");
            var ann = hosts.Add("Annabel");
            hosts.Room(guest, ann);
            hosts.StartRace(guest, ann);
            hosts.UntilStarted(guest, ann);
            hosts.DriveLaps(guest, 2);
            hosts.DriveLaps(ann, 2);
            hosts.Until(() => guest.Finished() && ann.Finished(), "both see the results");
        }
        finally { Log.MessageLogged -= onLog; }
        string[] times;
        // Where is lazy, so ToArray has to run inside the lock; otherwise the list would be read
        // after the lock is released.
        lock (lines) times = lines.Where(l => l.Contains(" has values of ")).ToArray();
        var guestLine = times.First(l => l.Contains("Guest"));
        // Stripping the log's own markup must leave the typed tags standing, which shows that they
        // were escaped. The next check looks for the terminal's bold code, which is what an
        // unescaped tag would turn into.
        Assert.Contains("<b>Guest</b>", RichText.Strip(guestLine));
        Assert.DoesNotContain("\u001b[1m", Log.ToAnsi(guestLine));
    }

    [Fact]
    public void An_online_race_hides_every_players_banner_and_goes_on_when_a_player_leaves_the_window()
    {
        var a = hosts.Add("Alice");
        var b = hosts.Add("Bruno");
        var bannerHidden = new HashSet<string>();
        // Each subscription is made inside the player's Do so that it lands in that host's own
        // event slots, and before the room is joined so that no event is missed. The set absorbs
        // repeated events.
        foreach (var p in new[] { a, b }) p.Do(() => EventManager.OnHideBanner += () => bannerHidden.Add(p.Name));
        hosts.Room(a, b);
        hosts.StartRace(a, b);
        hosts.UntilStarted(a, b);
        a.Do(() => a.Host.Input.SetFocus(false));
        Assert.Equal(["Alice", "Bruno"], bannerHidden.Order());
        // A second of frames without focus gives a pause time to show. Time.timeScale must stay at
        // 1, because one player's window cannot stop a race that others share.
        hosts.Run(1f);
        Assert.Equal(1f, a.Do(() => Time.timeScale));
        hosts.DriveLaps(b, 2);
        hosts.DriveLaps(a, 2);
        hosts.Until(() => a.Finished() && b.Finished(), "both see the results");
    }

    [Fact]
    public void Two_players_of_one_name_are_each_paid_for_their_own_place()
    {
        var first = hosts.Add("Sam");
        var second = hosts.Add("Sam");
        hosts.Room(first, second);
        hosts.StartRace(first, second);
        hosts.UntilStarted(first, second);
        // The second player to join finishes first, and the one-second gap keeps the two times
        // apart. Place and join order therefore disagree, and as the names are equal, only the
        // coins and the place text can show a mix-up.
        hosts.DriveLaps(second, 2);
        hosts.Run(1f);
        hosts.DriveLaps(first, 2);
        hosts.Until(() => first.Finished() && second.Finished(), "both see the results");
        Assert.Equal(["Sam", "Sam"], first.Results().Select(r => r.name));
        Assert.Equal(150, first.Coins);
        Assert.Equal(300, second.Coins);
        Assert.Equal("2nd", first.Do(() => first.Race().Results!.playerPositiontext!.text));
        Assert.Equal("1st", second.Do(() => second.Race().Results!.playerPositiontext!.text));
    }

    [Fact]
    public void The_race_screen_shows_place_speed_and_times_as_offline_and_the_places_follow_laps_and_finishes()
    {
        var a = hosts.Add("Alice");
        var b = hosts.Add("Bruno");
        hosts.Room(a, b);
        hosts.StartRace(a, b);
        hosts.UntilStarted(a, b);
        // After 1.5 seconds both clocks have passed their first second. The patterns accept 1 to 9
        // seconds, so a clock stuck at zero fails.
        hosts.Run(1.5f);
        foreach (var p in new[] { a, b })
        {
            Assert.Matches(@"^Lap  0:0[1-9]\.\d{3}$", p.Text(RaceHudNames.LapTimeText));
            Assert.Matches(@"^Total  0:0[1-9]\.\d{3}$", p.Text(RaceHudNames.RaceTimeText));
            Assert.Equal("Best  –:––.–––", p.Text(RaceHudNames.BestLapText));
            Assert.Matches(@"^\d+ km/h$", p.Text(RaceHudNames.SpeedText));
            Assert.True(p.Shown(RaceHudNames.PosText));
        }
        // With no lap driven, either car may lead. Sorting the two texts demands one first and one
        // second place without fixing who holds which.
        Assert.Equal(["Pos1/2", "Pos2/2"], new[] { a.Text(RaceHudNames.PosText), b.Text(RaceHudNames.PosText) }.Order());

        // A lap ahead leads on both screens; the best lap is that lap.
        hosts.DriveLaps(a, 1);
        hosts.Until(() => a.Text(RaceHudNames.PosText) == "Pos1/2" && b.Text(RaceHudNames.PosText) == "Pos2/2", "Alice leads everywhere");
        Assert.Matches(@"^Best  0:\d\d\.\d{3}$", a.Text(RaceHudNames.BestLapText));

        // A finish outranks any lap count, and stops the own clock.
        hosts.DriveLaps(b, 2);
        hosts.Until(() => b.Text(RaceHudNames.PosText) == "Pos1/2" && a.Text(RaceHudNames.PosText) == "Pos2/2", "Bruno's finish puts him first");
        var total = b.Text(RaceHudNames.RaceTimeText);
        // Bruno's total must stand still through this second while Alice's differs from it; her
        // check shows that the race clock still runs for those who have not finished.
        hosts.Run(1f);
        Assert.Equal(total, b.Text(RaceHudNames.RaceTimeText));
        Assert.NotEqual(total, a.Text(RaceHudNames.RaceTimeText));
    }

    [Fact]
    public void Rematch_gathers_the_same_players_in_the_same_room_for_a_fresh_race()
    {
        var a = hosts.Add("Alice");
        var b = hosts.Add("Bruno");
        var id = hosts.Room(a, b);
        // Noted before the race and compared after both return, so that a rematch which rejoined
        // under new actor numbers would be caught.
        var actors = (a.Actor, b.Actor);
        hosts.StartRace(a, b);
        hosts.UntilStarted(a, b);
        hosts.DriveLaps(a, 2);
        hosts.DriveLaps(b, 2);
        hosts.Until(() => a.Shown(OnlineHudNames.RematchButton) && b.Shown(OnlineHudNames.RematchButton), "the score boards");

        a.Click(OnlineHudNames.RematchButton);
        hosts.Until(() => a.Shown(LobbyNames.LobbyUI), "Alice is back in the lobby");
        hosts.Settle();
        Assert.Equal(id, a.Text(LobbyNames.RoomPropsText));
        Assert.Equal(2, a.Rows());
        Assert.Equal("2/4", a.Text(LobbyNames.PlayerPropsText));
        // Nobody is ready from the last race: Bruno, still on his results, blocks the start.
        Assert.Empty(a.Ticked());
        // Alice alone being ready must not offer the start while Bruno is still on his results.
        hosts.ToggleReady(a);
        Assert.False(a.Shown(LobbyNames.StartGameButton));

        b.Click(OnlineHudNames.RematchButton);
        hosts.Until(() => b.Shown(LobbyNames.LobbyUI), "Bruno is back in the lobby");
        hosts.Settle();
        Assert.Equal(actors, (a.Actor, b.Actor));
        // Alice ticked ready before Bruno came back, so his lobby has to pick up a state that was
        // set while he was on another screen.
        Assert.Equal(["Alice"], b.Ticked());
        hosts.ToggleReady(b);
        Assert.True(a.Shown(LobbyNames.StartGameButton));
        a.Click(LobbyNames.StartGameButton);
        hosts.Until(() => new[] { a, b }.All(p => p.Scene == "Map1" && p.Do(() => EngineObject.FindObjectOfType<MultiPlayerGameManager>()?.online.readyPropKey != "")),
            "both are in the race again");
        hosts.UntilStarted(a, b);
        // A fresh race: one car each, no result from the last one.
        hosts.Settle();
        // A car left over from the first race would make this three or more. Driving the second
        // race to its results then shows that laps and times began anew.
        Assert.Equal(2, a.Cars().Count);
        Assert.Equal(2, b.Cars().Count);
        Assert.False(a.Finished() || b.Finished());
        hosts.DriveLaps(a, 2);
        hosts.DriveLaps(b, 2);
        hosts.Until(() => a.Finished() && b.Finished(), "the second race's results");
    }

    /// <summary>
    /// Both rows must end in the same place, the main menu with no connection: one leaves by the
    /// button during a live race, the other from the pop-up after the connection has gone.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Leaving_returns_to_the_main_menu_through_a_disconnect_or_at_once_when_already_disconnected(bool connected)
    {
        var a = hosts.Add("Alice");
        var b = hosts.Add("Bruno");
        hosts.Room(a, b);
        hosts.StartRace(a, b);
        if (!connected)
        {
            a.Do(() => a.Net.Disconnect());
            hosts.Until(() => a.Shown(OnlineHudNames.DisconnectedPopUp), "the lost connection");
            Assert.False(a.Do(() => a.Net.IsConnected));
            // A Disconnect is final: no way back is offered, and the menu button is the pop-up's only one, centred.
            Assert.False(a.Shown(OnlineHudNames.RejoinRaceButton));
            var (button, popUp) = a.Do(() => (Centre(a.Host, OnlineHudNames.DisconnectedMenuButton), Centre(a.Host, OnlineHudNames.DisconnectedPopUp)));
            Assert.Equal(popUp.X, button.X, 1f);
        }
        a.Click(connected ? OnlineHudNames.LeaveGameButton : OnlineHudNames.DisconnectedMenuButton);
        // No frame has run since the click, so the button must hide within the click itself and
        // cannot be pressed again while the disconnect is under way.
        if (connected) Assert.False(a.Shown(OnlineHudNames.LeaveGameButton));
        hosts.Until(() => a.Scene == MainMenuScene.Name, "Alice is back in the menu", 30);
        Assert.False(a.Do(() => a.Net.IsConnected));
        Assert.True(a.Shown(MainMenuNames.MainMenuUI));
        // The other player is told.
        hosts.Until(() => b.Shown(OnlineHudNames.NotificationPopup), "Bruno's notice");
        Assert.Equal("Alice has left the Race", b.Text(OnlineHudNames.NotificationText));
    }

    [Fact]
    public void The_back_key_asks_before_leaving_and_stay_keeps_the_race()
    {
        var a = hosts.Add("Alice");
        var b = hosts.Add("Bruno");
        hosts.Room(a, b);
        hosts.StartRace(a, b);
        hosts.UntilStarted(a, b);
        // Holds the key for one frame and leaves it up for another, so the second call further
        // down is a new press and not a key still held.
        void Back()
        {
            a.Do(() => a.Host.Input.Press(Key.Escape));
            hosts.Step();
            a.Do(() => a.Host.Input.Release(Key.Escape));
            hosts.Step();
        }

        Back();
        Assert.True(a.Shown(OnlineHudNames.LeaveConfirm));
        // The safe answer has the selection, so a stray Enter keeps the race.
        Assert.Equal(OnlineHudNames.StayButton, a.Do(() => a.Host.Ui.selected?.name));
        a.Click(OnlineHudNames.StayButton);
        Assert.False(a.Shown(OnlineHudNames.LeaveConfirm));
        // A second of frames gives a disconnect or scene change wrongly begun by the dialog time
        // to show before the checks.
        hosts.Run(1f);
        Assert.True(a.Do(() => a.Net.IsConnected));
        Assert.Equal("Map1", a.Scene);

        Back();
        a.Click(OnlineHudNames.LeaveConfirmButton);
        hosts.Until(() => a.Scene == MainMenuScene.Name, "Alice is back in the menu", 30);
        Assert.False(a.Do(() => a.Net.IsConnected));
    }

    [Fact]
    public void The_double_reward_pays_once()
    {
        // The setting must be in place before Add, which hands it to the desktop platform when it
        // builds a player's game.
        hosts.Ads = "latency=0,watch=0.2,close-after=0,consent=never,permissions=granted";
        var a = hosts.Add("Alice");
        var b = hosts.Add("Bruno");
        hosts.Room(a, b);
        hosts.StartRace(a, b);
        hosts.UntilStarted(a, b);
        a.Do(() => AdsManager.Instance.InitializeAds());
        hosts.DriveLaps(a, 2);
        hosts.DriveLaps(b, 2);
        hosts.Until(() => a.Finished(), "Alice's results");
        hosts.Run(OnlineMode.ScoreBoardDelay + 0.2f);
        hosts.Until(() => a.Do(() => AdsManager.Instance.CanShowAds && a.Race().Results!.doubleRewardButton!.interactable), "an ad to watch", 20);
        // Alice began with no coins, so 300 is exactly the winner's pay for two racers. Doubling
        // adds the same again: 300 + 300 = 600, and the pop-up names the whole sum.
        Assert.Equal(300, a.Coins);

        a.Click(RaceHudNames.DoubleRewardButton);
        hosts.Until(() => a.Do(() => a.Ui.CanClick(HouseAdNames.AdCloseButton)), "the ad's end", 20);
        a.Click(HouseAdNames.AdCloseButton);
        hosts.Until(() => a.Shown(RaceHudNames.RewardPopUp), "the reward", 10);
        Assert.Equal(600, a.Coins);
        Assert.Equal(" Congratulations!!\n You Got $600", a.Text(RaceHudNames.TotalRewardText));
        Assert.False(a.Do(() => a.Race().Results!.doubleRewardButton!.interactable));
        // Raises the button's event directly instead of clicking through the screen, so being
        // greyed out is not enough: the handler must also refuse. The two seconds that follow
        // leave time for a second payment to appear.
        a.Do(() => a.Race().Results!.doubleRewardButton!.onClick.Invoke());
        hosts.Run(2f);
        Assert.Equal(600, a.Coins);
    }

    [Fact]
    public void Race_keys_repair_the_car_for_everyone_and_put_it_back_on_the_road()
    {
        var a = hosts.Add("Alice");
        var b = hosts.Add("Bruno");
        // Written to Alice's store only and before the race is set up. Bruno has a data folder of
        // his own, which is why his repair button stays hidden.
        a.Do(() => PreferenceStore.SetInt(PPConst.Damage, 1));
        hosts.Room(a, b);
        hosts.StartRace(a, b);
        hosts.UntilStarted(a, b);
        Assert.True(a.Shown(RaceHudNames.RepairButton));
        Assert.False(b.Shown(RaceHudNames.RepairButton));
        var car = a.OwnCar().GetComponent<VehicleController>()!;
        Assert.True(a.Do(() => car.useDamage));
        // Every copy of Alice's car runs with her damage setting.
        Assert.True(b.Do(() => b.Cars().Single(c => c.view!.OwnerActorNr == a.Actor).GetComponent<VehicleController>()!.useDamage));

        a.Do(() => car.ApplyImpact(car.transform.position, System.Numerics.Vector3.UnitX, 30f));
        // Damage has to be above zero first, or the zero after the repair key would prove nothing.
        Assert.True(a.Do(() => car.damage) > 0f);
        Press(a, Key.F);
        Assert.Equal(0f, a.Do(() => car.damage));

        // The last checkpoint is where the car should return. Moving it 200 units along both
        // ground axes puts it about 283 units away, so ending within 3 units can only come from
        // the reset key.
        var behind = a.Do(() => a.OwnCar().GetComponent<CheckWrongDirection_M>()!.GetPlayersLastCheckPoint()!.position);
        a.Do(() => car.Transport(behind + new System.Numerics.Vector3(200, 0, 200), System.Numerics.Quaternion.Identity));
        Press(a, Key.R);
        Assert.True(a.Do(() => System.Numerics.Vector3.Distance(car.transform.position, behind)) < 3f);
    }

    /// <summary>
    /// Gives the key one frame down and one frame up. Step runs every host, so the other players'
    /// games advance by the same two frames.
    /// </summary>
    void Press(OnlineHosts.Player p, Key key)
    {
        p.Do(() => p.Host.Input.Press(key));
        hosts.Step();
        p.Do(() => p.Host.Input.Release(key));
        hosts.Step();
    }

    /// <summary>
    /// Calls the trigger handler by hand instead of using DriveLaps, which waits for each gate to
    /// be armed and so could not try a crossing that is early or out of order.
    /// </summary>
    [Fact]
    public void The_gates_count_a_lap_only_in_order_and_only_once_armed()
    {
        var a = hosts.Add("Alice");
        var b = hosts.Add("Bruno");
        hosts.Room(a, b);
        hosts.StartRace(a, b);
        hosts.UntilStarted(a, b);
        var car = a.OwnCar();
        var race = a.Race();
        hosts.Run(LapLines.ArmDelay + 0.1f);

        // The finish gate before the half-lap gate counts nothing: it is off.
        Assert.False(a.Do(() => race.finishLapTrigger!.enabled));
        a.Do(() => car.OnTriggerExit(race.halfLapTrigger!));
        // Within the two seconds the gates stay as they were.
        hosts.Run(LapLines.ArmDelay - 0.5f);
        Assert.True(a.Do(() => race.halfLapTrigger!.enabled && !race.finishLapTrigger!.enabled));
        // Together with the run before it this makes ArmDelay − 0.5 + 0.6, a tenth of a second
        // past the delay, so the gates must have changed over by now.
        hosts.Run(0.6f);
        Assert.True(a.Do(() => !race.halfLapTrigger!.enabled && race.finishLapTrigger!.enabled));
        // The lap is counted within the call, with no frame needed. No frame runs before the
        // repeated crossing below either, so its refusal cannot depend on the arming delay.
        a.Do(() => car.OnTriggerExit(race.finishLapTrigger!));
        Assert.Equal(1, car.lapCount);
        // A second finish crossing without the half lap counts nothing.
        a.Do(() => car.OnTriggerExit(race.finishLapTrigger!));
        Assert.Equal(1, car.lapCount);
        // Remote copies never count laps on this client.
        var remote = a.Do(() => a.Cars().Single(c => c.view!.OwnerActorNr == b.Actor));
        a.Do(() => remote.OnTriggerExit(race.halfLapTrigger!));
        Assert.Equal(0, remote.lapCount);
    }

    /// <summary>
    /// Finds the first active object of that name and returns the middle of its screen rectangle.
    /// Inactive namesakes are passed over, and First throws if none is active, so the element must
    /// be showing when this is called.
    /// </summary>
    static System.Numerics.Vector2 Centre(GameHost host, string name) =>
        host.World.AllObjects.First(go => go.name == name && go.activeInHierarchy).GetComponent<RectTransform>()!.screenRect.center;
}
