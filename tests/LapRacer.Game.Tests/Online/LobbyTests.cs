using LapRacer.Engine;
using LapRacer.Net;

namespace LapRacer.Game.Tests.Online;

/// <summary>The lobby with real clients against a real server on loopback: several game hosts in one process.</summary>
public class LobbyTests : IDisposable
{
    readonly OnlineHosts hosts = new();

    public void Dispose() => hosts.Dispose();

    [Fact]
    public void Start_button_follows_the_rule_through_readies_a_newcomer_and_a_new_master()
    {
        var a = hosts.Add("Alice");
        var b = hosts.Add("Bruno");
        var c = hosts.Add("Chen");
        hosts.GoOnline(a);
        var id = hosts.CreateRoom(a);
        Assert.Matches("^Room[1-9][0-9]{3,4}$", id);

        // A lone player never sees the start button, even when ready.
        hosts.ToggleReady(a);
        Assert.Equal("Cancel!", a.Text("ReadyButton"));
        Assert.False(a.Shown("StartGameButton"));

        hosts.GoOnline(b);
        hosts.JoinById(b, id);
        hosts.Settle();
        Assert.Equal("2/4", a.Text("PlayerPropsText"));
        Assert.Equal(2, b.Rows());
        // The newcomer sees the master's tick at once; its own row starts not ready, so the start stays hidden.
        Assert.Equal(["Alice"], b.Ticked());
        Assert.False(a.Shown("StartGameButton"));

        hosts.ToggleReady(b);
        Assert.True(a.Shown("StartGameButton"));
        Assert.False(b.Shown("StartGameButton"));

        // Any un-ready hides it: the other player's and the master's own.
        hosts.ToggleReady(b);
        Assert.False(a.Shown("StartGameButton"));
        hosts.ToggleReady(b);
        hosts.ToggleReady(a);
        Assert.False(a.Shown("StartGameButton"));
        hosts.ToggleReady(a);
        Assert.True(a.Shown("StartGameButton"));

        hosts.GoOnline(c);
        hosts.JoinById(c, id);
        hosts.Settle();
        Assert.Equal(["Alice", "Bruno"], c.Ticked());
        Assert.Equal("3/4", c.Text("PlayerPropsText"));
        Assert.False(a.Shown("StartGameButton"));
        hosts.ToggleReady(c);
        Assert.True(a.Shown("StartGameButton"));

        // The master leaves: the next master sees the start because the two left are ready.
        a.Click("LeaveRoomButton");
        hosts.Until(() => a.Shown("GameOptionsUI") && b.Rows() == 2 && c.Rows() == 2, "the master has left");
        hosts.Settle();
        Assert.True(b.Do(() => b.Net.IsMasterClient));
        Assert.True(b.Shown("StartGameButton"));
        Assert.False(c.Shown("StartGameButton"));
    }

    [Fact]
    public void Leaving_empties_the_list_and_the_next_room_builds_it_afresh()
    {
        var a = hosts.Add("Alice");
        var b = hosts.Add("Bruno");
        hosts.Room(a, b);
        Assert.Equal(2, a.Rows());

        a.Click("LeaveRoomButton");
        hosts.Until(() => a.Shown("GameOptionsUI"), "Alice is back at the options");
        Assert.Equal(0, a.Rows());
        Assert.Null(a.Manager().playerListRows);

        var second = hosts.CreateRoom(a);
        hosts.Settle();
        Assert.Equal(1, a.Rows());
        Assert.Equal("1/4", a.Text("PlayerPropsText"));
        Assert.Equal(second, a.Text("RoomPropsText"));
        Assert.Equal("Ready", a.Text("ReadyButton"));
    }

    [Fact]
    public void A_player_who_was_ready_in_an_earlier_room_enters_the_next_one_not_ready()
    {
        var a = hosts.Add("Alice");
        var b = hosts.Add("Bruno");
        var id = hosts.Room(a, b);
        hosts.ToggleReady(a);
        hosts.ToggleReady(b);
        Assert.True(a.Shown("StartGameButton"));
        b.Click("LeaveRoomButton");
        hosts.Until(() => b.Shown("GameOptionsUI") && a.Rows() == 1, "Bruno has left");
        hosts.Settle();
        // Bruno's slot is kept for a while, but he is not in the lobby: Alice is alone.
        Assert.False(a.Shown("StartGameButton"));

        // The field still holds the identifier typed the first time.
        Assert.Equal(id, b.Do(() => b.Ui.Find<InputField>("PrivateRoomInput")!.text));
        b.Click("JoinPrivateButton");
        bool startSeen = false;
        hosts.Until(() =>
        {
            startSeen |= a.Shown("StartGameButton");
            return a.Rows() == 2 && b.Shown("LobbyUI");
        }, "Bruno is back");
        hosts.Settle();
        startSeen |= a.Shown("StartGameButton");
        Assert.False(startSeen);
        Assert.Equal(["Alice"], a.Ticked());
    }

    [Fact]
    public void The_keyboard_reaches_the_lobby_and_lands_on_the_own_ready_button()
    {
        var a = hosts.Add("Alice");
        void Key(Engine.Key k)
        {
            a.Do(() => a.Host.Input.Press(k));
            hosts.Step();
            a.Do(() => a.Host.Input.Release(k));
            hosts.Step();
        }
        Key(Engine.Key.Down);
        Assert.Equal("MainPlayButton", a.Do(() => a.Ui.selected?.name));
        Key(Engine.Key.Enter);
        Assert.True(a.Shown("ModeSelectionUI"));
        Key(Engine.Key.Right);
        Assert.Equal("OnlineButton", a.Do(() => a.Ui.selected?.name));
        Key(Engine.Key.Enter);
        hosts.Until(() => a.Shown("GameOptionsUI"), "online by keyboard");
        Assert.Equal("JoinRandomButton", a.Do(() => a.Ui.selected?.name));
        Key(Engine.Key.Down);
        Assert.Equal("CreateRoomButton", a.Do(() => a.Ui.selected?.name));
        Key(Engine.Key.Enter);
        hosts.Until(() => a.Shown("LobbyUI"), "a room by keyboard");
        Assert.Equal("ReadyButton", a.Do(() => a.Ui.selected?.name));
        Key(Engine.Key.Enter);
        hosts.Settle();
        Assert.Equal(["Alice"], a.Ticked());
        // Escape leaves the room, and again goes back to the main menu.
        Key(Engine.Key.Escape);
        hosts.Until(() => a.Shown("GameOptionsUI"), "out of the room by Escape");
        Key(Engine.Key.Escape);
        hosts.Until(() => a.Shown("MainMenuUI"), "the main menu by Escape");
    }

    [Fact]
    public void A_region_change_passes_through_loading_to_the_options_and_the_same_region_does_nothing()
    {
        var a = hosts.Add("Alice");
        hosts.GoOnline(a);
        Assert.Equal("Current Region : asia", a.Text("RegionText"));

        a.Do(() => a.Manager().ChangeRegion(0));
        hosts.Step();
        Assert.True(a.Shown("GameOptionsUI"));

        a.Do(() => a.Ui.Find<Dropdown>("RegionDropdown")!.value = Array.IndexOf(OnlineRegions.Labels, "Europe"));
        Assert.Equal("Current Region : eu", a.Do(() => a.Manager().regionText!.text));
        bool sawLoading = false, sawMainMenu = false;
        hosts.Until(() =>
        {
            sawLoading |= a.Shown("LoadingUI");
            sawMainMenu |= a.Shown("MainMenuUI");
            return sawLoading && a.Shown("GameOptionsUI") && a.Do(() => a.Net.IsConnectedAndReady);
        }, "the reconnect in the new region");
        Assert.False(sawMainMenu);
        Assert.Equal("eu", a.Do(() => a.Net.Settings.FixedRegion));
        Assert.Equal("Current Region : eu", a.Text("RegionText"));
    }

    [Theory]
    [InlineData("", NetworkManager.EmptyRoomIdMessage, "GameOptionsUI")]
    [InlineData("Room0", NetworkManager.JoinFailedMessage, "GameOptionsUI")]
    [InlineData("started", NetworkManager.JoinFailedMessage, "GameOptionsUI")]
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
        a.Do(() => a.Ui.TypeInto("PrivateRoomInput", roomId));
        a.Click("JoinPrivateButton");
        hosts.Until(() => a.Shown("ErrorPopUp"), "the error");
        hosts.Until(() => a.Shown(panel), "the panel after the error");
        Assert.Equal(message, a.Text("ErrorInfoText"));
        Assert.Same(GameSounds.Error, a.Do(() => a.Manager().audioManager!.audioSource!.clip));
    }

    [Fact]
    public void A_random_join_with_no_room_creates_one_and_says_so()
    {
        var a = hosts.Add("Alice");
        hosts.GoOnline(a);
        a.Click("JoinRandomButton");
        hosts.Until(() => a.Shown("LobbyUI"), "Alice is in a room of her own");
        Assert.True(a.Shown("ErrorPopUp"));
        Assert.Equal(NetworkManager.NoRoomsMessage, a.Text("ErrorInfoText"));

        var b = hosts.Add("Bruno");
        hosts.GoOnline(b);
        b.Click("JoinRandomButton");
        hosts.Until(() => b.Shown("LobbyUI"), "Bruno joins Alice's room");
        Assert.Equal(a.Text("RoomPropsText"), b.Text("RoomPropsText"));
        Assert.False(b.Shown("ErrorPopUp"));
    }

    [Fact]
    public void The_connection_check_asks_the_configured_server_and_stays_quiet_when_it_answers()
    {
        var a = hosts.Add("Alice");
        hosts.GoOnline(a);
        hosts.Run(1f);
        Assert.False(a.Shown("ErrorPopUp"));
        Assert.True(a.Shown("PingIndicator"));
        Assert.EndsWith(" ms", a.Text("PingText"));

        // A server that does not answer: the warning shows, and the attempt ends on the main menu without a message.
        var b = hosts.Add("Bruno");
        b.Do(() => PreferenceStore.SetString(OnlineServerSetting.PrefKey, "127.0.0.1:1"));
        b.Click("MainPlayButton");
        hosts.Step();
        b.Click("OnlineButton");
        hosts.Until(() => b.Shown("ErrorPopUp"), "the warning");
        Assert.Equal(NetworkManager.NoInternetMessage, b.Text("ErrorInfoText"));
        hosts.Until(() => b.Shown("MainMenuUI"), "the failed connection");
        Assert.False(b.Shown("PingIndicator"));
    }

    [Fact]
    public void Copy_puts_the_room_id_on_the_clipboard_and_disconnect_returns_to_the_main_menu()
    {
        var a = hosts.Add("Alice");
        hosts.GoOnline(a);
        var id = hosts.CreateRoom(a);
        a.Click("CopyRoomIdButton");
        Assert.Equal(id, a.Do(() => a.Ui.Clipboard.GetText()));
        Assert.Equal(1, a.Do(() => PlayerSelections.instance!.GameMode));

        a.Click("LeaveRoomButton");
        hosts.Until(() => a.Shown("GameOptionsUI"), "back at the options");
        a.Click("OnlineBackButton");
        hosts.Until(() => a.Shown("MainMenuUI") && !a.Do(() => a.Net.IsConnected), "disconnected");
        Assert.False(a.Shown("PingIndicator"));
    }
}
