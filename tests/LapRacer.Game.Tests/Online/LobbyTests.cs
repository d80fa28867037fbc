/*
 * Drives several game hosts through the lobby by clicking its buttons and typing into its fields,
 * then checks what each player's screen shows. A test adds players to the shared OnlineHosts,
 * takes them online and brings them into one room with the Lobby extensions, then acts as one
 * player and asserts on the others. GoOnline has to come before CreateRoom or JoinById, whose
 * buttons sit on the options panel it waits for. Results that travel through the server are
 * awaited with Until or Settle before they are asserted. Engine objects of a player are reached
 * inside that player's Do.
 */
using LapRacer.Engine;
using LapRacer.Game.Kit;
using LapRacer.Game.Menus;
using LapRacer.Game.Online;
using LapRacer.Game.Progression;
using LapRacer.Game.Tracks;

namespace LapRacer.Game.Tests.Online;

/// <summary>The lobby with real clients against a real server on loopback: several game hosts in one process.</summary>
public class LobbyTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so players, rooms and ready
    /// states do not carry over from one test to the next through this field.
    /// </summary>
    readonly OnlineHosts hosts = new();

    /// <summary>
    /// xUnit calls this after each test case, also when an assertion has failed, so the hosts are
    /// released either way.
    /// </summary>
    public void Dispose() => hosts.Dispose();

    /// <summary>
    /// The start button shows only while three things hold together: the viewer is the master, at
    /// least two players are in the lobby, and each of them is ready. The steps break one condition
    /// at a time and restore it, so their order matters: ToggleReady flips the current state
    /// instead of setting it.
    /// </summary>
    [Fact]
    public void Start_button_follows_the_rule_through_readies_a_newcomer_and_a_new_master()
    {
        var a = hosts.Add("Alice");
        var b = hosts.Add("Bruno");
        var c = hosts.Add("Chen");
        hosts.GoOnline(a);
        var id = hosts.CreateRoom(a);
        // The first digit is not zero and three or four more follow, so identifiers run from
        // Room1000 to Room99999.
        Assert.Matches("^Room[1-9][0-9]{3,4}$", id);

        // A lone player never sees the start button, even when ready.
        hosts.ToggleReady(a);
        Assert.Equal("Cancel!", a.Text(LobbyNames.ReadyButton));
        Assert.False(a.Shown(LobbyNames.StartGameButton));

        hosts.GoOnline(b);
        hosts.JoinById(b, id);
        hosts.Settle();
        Assert.Equal("2/4", a.Text(LobbyNames.PlayerPropsText));
        Assert.Equal(2, b.Rows());
        // The newcomer sees the master's tick at once; its own row starts not ready, so the start stays hidden.
        Assert.Equal(["Alice"], b.Ticked());
        Assert.False(a.Shown(LobbyNames.StartGameButton));

        // Now two of two are ready, so the button appears, but on the master's screen alone.
        hosts.ToggleReady(b);
        Assert.True(a.Shown(LobbyNames.StartGameButton));
        Assert.False(b.Shown(LobbyNames.StartGameButton));

        // Any un-ready hides it: the other player's and the master's own.
        hosts.ToggleReady(b);
        Assert.False(a.Shown(LobbyNames.StartGameButton));
        hosts.ToggleReady(b);
        // Alice has been ready since she was alone, so this press takes her Ready back just after
        // Bruno's has returned. One of two is ready again, this time with the master as the one
        // missing.
        hosts.ToggleReady(a);
        Assert.False(a.Shown(LobbyNames.StartGameButton));
        hosts.ToggleReady(a);
        Assert.True(a.Shown(LobbyNames.StartGameButton));

        // A third player enters not ready, which makes it two of three and hides the start until
        // she presses Ready as well.
        hosts.GoOnline(c);
        hosts.JoinById(c, id);
        hosts.Settle();
        Assert.Equal(["Alice", "Bruno"], c.Ticked());
        Assert.Equal("3/4", c.Text(LobbyNames.PlayerPropsText));
        Assert.False(a.Shown(LobbyNames.StartGameButton));
        hosts.ToggleReady(c);
        Assert.True(a.Shown(LobbyNames.StartGameButton));

        // The master leaves: the next master sees the start because the two left are ready.
        a.Click(LobbyNames.LeaveRoomButton);
        // The wait covers all three screens, because Alice's can be back at the options while the
        // others still list three rows.
        hosts.Until(() => a.Shown(LobbyNames.GameOptionsUI) && b.Rows() == 2 && c.Rows() == 2, "the master has left");
        hosts.Settle();
        // Mastership passes to Bruno, who joined before Chen, and the start and Change buttons
        // move with it.
        Assert.True(b.Do(() => b.Net.IsMasterClient));
        Assert.True(b.Shown(LobbyNames.StartGameButton));
        Assert.False(c.Shown(LobbyNames.StartGameButton));
        // The master's kept slot is nobody in the lobby: the count follows the two rows on both screens.
        Assert.Equal("2/4", b.Text(LobbyNames.PlayerPropsText));
        Assert.Equal("2/4", c.Text(LobbyNames.PlayerPropsText));
        Assert.True(b.Shown(LobbyNames.ChangeTrackButton));
        Assert.False(c.Shown(LobbyNames.ChangeTrackButton));
    }

    /// <summary>
    /// Change is pressed twice under different conditions: first with a single track owned, where
    /// the ready states must survive, then with a second one unlocked, where they must be cleared
    /// on both screens.
    /// </summary>
    [Fact]
    public void Every_player_sees_the_track_and_only_a_real_change_of_it_takes_back_ready()
    {
        var a = hosts.Add("Alice");
        var b = hosts.Add("Bruno");
        hosts.Room(a, b);
        // The guest sees the master's track, name and picture, but has no Change button.
        foreach (var p in new[] { a, b })
        {
            Assert.Equal(TrackCatalog.Get(0).Name, p.Text(LobbyNames.TrackText));
            // Same compares references, so this holds only while MapPicture returns the same
            // object for the same track and size. Each side is read inside the player's own Do, so
            // a player's sprite is compared with the picture that player's host gives.
            Assert.Same(p.Do(() => MenuPictures.MapPicture(0, NetworkManager.TrackPictureSize)), p.Do(() => p.Manager().trackPicture!.sprite));
        }
        Assert.True(a.Shown(LobbyNames.ChangeTrackButton));
        Assert.False(b.Shown(LobbyNames.ChangeTrackButton));
        hosts.ToggleReady(a);
        hosts.ToggleReady(b);
        Assert.True(a.Shown(LobbyNames.StartGameButton));

        // With one track owned, Change says so and nobody's Ready moves.
        a.Click(LobbyNames.ChangeTrackButton);
        hosts.Settle();
        Assert.True(a.Shown(MenuPopUpNames.ErrorPopUp));
        Assert.Equal(NetworkManager.OnlyTrackMessage, a.Text(MenuPopUpNames.ErrorInfoText));
        a.Click(MenuPopUpNames.ErrorOkButton);
        Assert.Equal(["Alice", "Bruno"], a.Ticked());
        Assert.Equal(["Alice", "Bruno"], b.Ticked());
        Assert.True(a.Shown(LobbyNames.StartGameButton));

        // A real change reaches the guest at once and takes back everyone's Ready.
        a.Do(() => UserData.UnlockLevel(1));
        // With level 1 unlocked the same button now moves the room from track 0 to track 1. The
        // unlock is done for Alice, the master, and Bruno needs none to see the new track.
        a.Click(LobbyNames.ChangeTrackButton);
        hosts.Settle();
        Assert.Equal(TrackCatalog.Get(1).Name, b.Text(LobbyNames.TrackText));
        Assert.Same(b.Do(() => MenuPictures.MapPicture(1, NetworkManager.TrackPictureSize)), b.Do(() => b.Manager().trackPicture!.sprite));
        Assert.Empty(a.Ticked());
        Assert.Empty(b.Ticked());
        Assert.Equal("Ready", b.Text(LobbyNames.ReadyButton));
        Assert.False(a.Shown(LobbyNames.StartGameButton));

        // Ready again, the race runs on the track everyone saw.
        hosts.ToggleReady(a);
        hosts.ToggleReady(b);
        a.Click(LobbyNames.StartGameButton);
        // Scene names count from one while the catalog counts from zero: track 1 is Map2, just as
        // StartRace waits for Map1 on the unchanged track 0.
        hosts.Until(() => a.Scene == "Map2" && b.Scene == "Map2", "both race on the chosen track");
    }

    [Fact]
    public void Leaving_empties_the_list_and_the_next_room_builds_it_afresh()
    {
        var a = hosts.Add("Alice");
        var b = hosts.Add("Bruno");
        hosts.Room(a, b);
        Assert.Equal(2, a.Rows());

        a.Click(LobbyNames.LeaveRoomButton);
        hosts.Until(() => a.Shown(LobbyNames.GameOptionsUI), "Alice is back at the options");
        Assert.Equal(0, a.Rows());
        // The list itself is dropped on leaving, not just emptied, so code that reads
        // playerListRows outside a room has to expect null.
        Assert.Null(a.Manager().playerListRows);

        var second = hosts.CreateRoom(a);
        hosts.Settle();
        // Bruno is still in the first room. A row left over from there would make this 2 and the
        // count below 2/4.
        Assert.Equal(1, a.Rows());
        Assert.Equal("1/4", a.Text(LobbyNames.PlayerPropsText));
        // CreateRoom read this label as soon as the lobby appeared; the comparison shows that it
        // still names the same room after settling.
        Assert.Equal(second, a.Text(LobbyNames.RoomPropsText));
        Assert.Equal("Ready", a.Text(LobbyNames.ReadyButton));
    }

    /// <summary>
    /// Bruno's Ready from before he left must not count when he returns, not even for a moment:
    /// Alice is still ready, so one stale tick would give her the start button.
    /// </summary>
    [Fact]
    public void A_player_who_was_ready_in_an_earlier_room_enters_the_next_one_not_ready()
    {
        var a = hosts.Add("Alice");
        var b = hosts.Add("Bruno");
        var id = hosts.Room(a, b);
        hosts.ToggleReady(a);
        hosts.ToggleReady(b);
        Assert.True(a.Shown(LobbyNames.StartGameButton));
        b.Click(LobbyNames.LeaveRoomButton);
        // Both sides are awaited: Bruno's own panel and the row that disappears from Alice's list.
        hosts.Until(() => b.Shown(LobbyNames.GameOptionsUI) && a.Rows() == 1, "Bruno has left");
        hosts.Settle();
        // Bruno's slot is kept for a while, but he is not in the lobby: Alice is alone.
        Assert.False(a.Shown(LobbyNames.StartGameButton));

        // The field still holds the identifier typed the first time.
        Assert.Equal(id, b.Do(() => b.Ui.Find<InputField>(LobbyNames.PrivateRoomInput)!.text));
        b.Click(LobbyNames.JoinPrivateButton);
        bool startSeen = false;
        // The condition also samples Alice's start button each time it is evaluated. A button that
        // flashed up and vanished before things settled would escape a single check at the end.
        hosts.Until(() =>
        {
            startSeen |= a.Shown(LobbyNames.StartGameButton);
            return a.Rows() == 2 && b.Shown(LobbyNames.LobbyUI);
        }, "Bruno is back");
        hosts.Settle();
        // Sampling stopped when the wait ended, so whatever appeared while settling is caught
        // here.
        startSeen |= a.Shown(LobbyNames.StartGameButton);
        Assert.False(startSeen);
        Assert.Equal(["Alice"], a.Ticked());
    }

    [Fact]
    public void A_name_changed_in_the_room_shows_in_every_players_list_and_a_newcomers()
    {
        var a = hosts.Add("Alice");
        var b = hosts.Add("Bruno");
        hosts.Room(a, b);
        hosts.ToggleReady(b);

        // The name pill of the top bar stays reachable over the lobby.
        a.Click("NamePill");
        Assert.True(a.Shown(MenuPopUpNames.UserNamePopUp));
        // The field is emptied first so that the saved name is exactly the typed one, whatever the
        // field held before.
        a.Do(() => a.Ui.Find<InputField>(MenuPopUpNames.UserNameInput)!.text = "");
        a.Do(() => a.Ui.TypeInto(MenuPopUpNames.UserNameInput, "Alicia Speedwell"));
        a.Click(MenuPopUpNames.SaveNameButton);
        // The server tells the renamed player too, so both lists change only once that word is in.
        hosts.Until(() => b.Names().Contains("Alicia Speedwell") && a.Names().Contains("Alicia Speedwell"), "both lists show the new name");
        Assert.Equal(["Alicia Speedwell", "Bruno"], b.Names());
        Assert.Equal(["Alicia Speedwell", "Bruno"], a.Names());
        // The row is renamed in place: the other player's tick stays.
        Assert.Equal(["Bruno"], a.Ticked());

        // Chen was not there for the renaming, so she must get the new name from the room as it
        // stands when she joins.
        var c = hosts.Add("Chen");
        hosts.GoOnline(c);
        hosts.JoinById(c, a.Text(LobbyNames.RoomPropsText)!);
        hosts.Settle();
        Assert.Equal(["Alicia Speedwell", "Bruno", "Chen"], c.Names());
    }

    [Fact]
    public void The_keyboard_reaches_the_lobby_and_lands_on_the_own_ready_button()
    {
        var a = hosts.Add("Alice");
        // Steps the hosts once with the key down and once with it up, so each call is a complete
        // press and the same key can be sent again as a new one.
        void Key(Engine.Key k)
        {
            a.Do(() => a.Host.Input.Press(k));
            hosts.Step();
            a.Do(() => a.Host.Input.Release(k));
            hosts.Step();
        }
        Key(Engine.Key.Down);
        Assert.Equal(MainMenuNames.MainPlayButton, a.Do(() => a.Ui.selected?.name));
        Key(Engine.Key.Enter);
        Assert.True(a.Shown(MapMenuNames.ModeSelectionUI));
        Key(Engine.Key.Right);
        Assert.Equal(MapMenuNames.OnlineButton, a.Do(() => a.Ui.selected?.name));
        Key(Engine.Key.Enter);
        hosts.Until(() => a.Shown(LobbyNames.GameOptionsUI), "online by keyboard");
        // The panel opens with the random join selected, which is why a single Down reaches the
        // create button.
        Assert.Equal(LobbyNames.JoinRandomButton, a.Do(() => a.Ui.selected?.name));
        Key(Engine.Key.Down);
        Assert.Equal(LobbyNames.CreateRoomButton, a.Do(() => a.Ui.selected?.name));
        Key(Engine.Key.Enter);
        hosts.Until(() => a.Shown(LobbyNames.LobbyUI), "a room by keyboard");
        Assert.Equal(LobbyNames.ReadyButton, a.Do(() => a.Ui.selected?.name));
        Key(Engine.Key.Enter);
        hosts.Settle();
        Assert.Equal(["Alice"], a.Ticked());
        // Escape leaves the room, and again goes back to the main menu.
        Key(Engine.Key.Escape);
        // The second Escape waits for the options panel, since what Escape leaves depends on the
        // panel that is open.
        hosts.Until(() => a.Shown(LobbyNames.GameOptionsUI), "out of the room by Escape");
        Key(Engine.Key.Escape);
        hosts.Until(() => a.Shown(MainMenuNames.MainMenuUI), "the main menu by Escape");
    }

    [Fact]
    public void A_region_change_passes_through_loading_to_the_options_and_the_same_region_does_nothing()
    {
        var a = hosts.Add("Alice");
        hosts.GoOnline(a);
        Assert.Equal("Current Region : asia", a.Text(LobbyNames.RegionText));

        // Region 0 is the one already in use, so the options must still be showing one step later.
        a.Do(() => a.Manager().ChangeRegion(0));
        hosts.Step();
        Assert.True(a.Shown(LobbyNames.GameOptionsUI));

        // Setting the value stands in for the player's choice. IndexOf gives -1 if the label is
        // missing from the list. The region text follows at once, before the reconnect has
        // finished.
        a.Do(() => a.Ui.Find<Dropdown>(LobbyNames.RegionDropdown)!.value = Array.IndexOf(OnlineRegions.Labels, "Europe"));
        Assert.Equal("Current Region : eu", a.Do(() => a.Manager().regionText!.text));
        bool sawLoading = false, sawMainMenu = false;
        // The options are already showing when the wait begins, so without the demand that loading
        // was seen it could end before the reconnect started. The main menu is watched along the
        // way because passing through it, however briefly, counts as a failure.
        hosts.Until(() =>
        {
            sawLoading |= a.Shown(LobbyNames.LoadingUI);
            sawMainMenu |= a.Shown(MainMenuNames.MainMenuUI);
            return sawLoading && a.Shown(LobbyNames.GameOptionsUI) && a.Do(() => a.Net.IsConnectedAndReady);
        }, "the reconnect in the new region");
        Assert.False(sawMainMenu);
        Assert.Equal("eu", a.Do(() => a.Net.Settings.FixedRegion));
        Assert.Equal("Current Region : eu", a.Text(LobbyNames.RegionText));
    }

    /// <summary>
    /// Room0 cannot match a created room, whose number has at least four digits. The word "started"
    /// is only a marker: the test replaces it with the identifier of a real room that it has
    /// closed.
    /// </summary>
    [Theory]
    [InlineData("", NetworkManager.EmptyRoomIdMessage, LobbyNames.GameOptionsUI)]
    [InlineData("Room0", NetworkManager.JoinFailedMessage, LobbyNames.GameOptionsUI)]
    [InlineData("started", NetworkManager.JoinFailedMessage, LobbyNames.GameOptionsUI)]
    public void A_private_join_that_cannot_happen_says_why(string roomId, string message, string panel)
    {
        var a = hosts.Add("Alice");
        if (roomId == "started")
        {
            var host = hosts.Add("Host");
            hosts.GoOnline(host);
            roomId = hosts.CreateRoom(host);
            // A room whose race has started is closed.
            host.Do(() => host.Net.CurrentRoom!.IsOpen = false);
            hosts.Settle();
        }
        hosts.GoOnline(a);
        a.Do(() => a.Ui.TypeInto(LobbyNames.PrivateRoomInput, roomId));
        a.Click(LobbyNames.JoinPrivateButton);
        hosts.Until(() => a.Shown(MenuPopUpNames.ErrorPopUp), "the error");
        hosts.Until(() => a.Shown(panel), "the panel after the error");
        Assert.Equal(message, a.Text(MenuPopUpNames.ErrorInfoText));
        Assert.Same(GameSounds.Error, a.Do(() => a.Manager().audioManager!.audioSource!.clip));
    }

    /// <summary>
    /// The first half relies on the server having no room yet. Alice's new room is then the one
    /// that Bruno's random join finds, so he gets no message.
    /// </summary>
    [Fact]
    public void A_random_join_with_no_room_creates_one_and_says_so()
    {
        var a = hosts.Add("Alice");
        hosts.GoOnline(a);
        a.Click(LobbyNames.JoinRandomButton);
        hosts.Until(() => a.Shown(LobbyNames.LobbyUI), "Alice is in a room of her own");
        Assert.True(a.Shown(MenuPopUpNames.ErrorPopUp));
        Assert.Equal(NetworkManager.NoRoomsMessage, a.Text(MenuPopUpNames.ErrorInfoText));

        var b = hosts.Add("Bruno");
        hosts.GoOnline(b);
        b.Click(LobbyNames.JoinRandomButton);
        hosts.Until(() => b.Shown(LobbyNames.LobbyUI), "Bruno joins Alice's room");
        Assert.Equal(a.Text(LobbyNames.RoomPropsText), b.Text(LobbyNames.RoomPropsText));
        Assert.False(b.Shown(MenuPopUpNames.ErrorPopUp));
    }

    [Fact]
    public void The_connection_check_asks_the_configured_server_and_stays_quiet_when_it_answers()
    {
        var a = hosts.Add("Alice");
        hosts.GoOnline(a);
        // Time has to pass before the absence of a warning means anything, as the check needs a
        // chance to fail first.
        hosts.Run(1f);
        Assert.False(a.Shown(MenuPopUpNames.ErrorPopUp));
        Assert.True(a.Shown(LobbyNames.PingIndicator));
        Assert.EndsWith(" ms", a.Text(LobbyNames.PingText));

        // A server that does not answer: the warning shows, and the attempt ends on the main menu without a message.
        var b = hosts.Add("Bruno");
        b.Do(() => PreferenceStore.SetString(OnlineServerSetting.PrefKey, "127.0.0.1:1"));
        // GoOnline's clicks are spelled out here because it would wait for the online options,
        // which this player does not reach. The server setting is written beforehand so that the
        // connection attempt picks it up.
        b.Click(MainMenuNames.MainPlayButton);
        hosts.Step();
        b.Click(MapMenuNames.OnlineButton);
        hosts.Until(() => b.Shown(MenuPopUpNames.ErrorPopUp), "the warning");
        Assert.Equal(NetworkManager.NoInternetMessage, b.Text(MenuPopUpNames.ErrorInfoText));
        hosts.Until(() => b.Shown(MainMenuNames.MainMenuUI), "the failed connection");
        Assert.False(b.Shown(LobbyNames.PingIndicator));
    }

    [Fact]
    public void Copy_puts_the_room_id_on_the_clipboard_and_disconnect_returns_to_the_main_menu()
    {
        var a = hosts.Add("Alice");
        hosts.GoOnline(a);
        var id = hosts.CreateRoom(a);
        a.Click(LobbyNames.CopyRoomIdButton);
        Assert.Equal(id, a.Do(() => a.Ui.Clipboard.GetText()));
        Assert.Equal(1, a.Do(() => PlayerSelections.instance!.GameMode));

        a.Click(LobbyNames.LeaveRoomButton);
        hosts.Until(() => a.Shown(LobbyNames.GameOptionsUI), "back at the options");
        a.Click(LobbyNames.OnlineBackButton);
        // The menu and the end of the connection are separate conditions, and the wait needs both
        // before the ping indicator is checked.
        hosts.Until(() => a.Shown(MainMenuNames.MainMenuUI) && !a.Do(() => a.Net.IsConnected), "disconnected");
        Assert.False(a.Shown(LobbyNames.PingIndicator));
    }
}
