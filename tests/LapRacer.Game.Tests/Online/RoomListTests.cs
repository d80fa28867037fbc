/*
 * Follows rooms from their creation to another player's list and into the lobby. Players added to
 * OnlineHosts click the menu's buttons, and Until keeps things running until a condition holds,
 * since every result arrives over the network. The LAN test adds a second server and a bare
 * NetClient that OnlineHosts does not know, so the test services that client itself.
 */
using System.Net;
using LapRacer.Engine;
using LapRacer.Game.Menus;
using LapRacer.Game.Online;
using LapRacer.Game.Tracks;
using LapRacer.Net;
using LapRacer.Server;
using static LapRacer.Game.Tests.Online.OnlineHosts;

namespace LapRacer.Game.Tests.Online;

/// <summary>The online options' list of open rooms, by the menu's own buttons, with real clients and servers on loopback.</summary>
public class RoomListTests : IDisposable
{
    readonly OnlineHosts hosts = new();

    public void Dispose() => hosts.Dispose();

    /// <summary>
    /// Only rows active in the hierarchy count, so a row object that is hidden does not pass for a
    /// listed room.
    /// </summary>
    static OpenRoomRow[] Rows(Player p) => p.Do(() => EngineObject.FindObjectOfType<OpenRoomList>()!.rows.Where(r => r.gameObject.activeInHierarchy).ToArray());

    /// <summary>
    /// Rows enters p.Do again from inside this p.Do, so Do has to allow nested calls.
    /// </summary>
    static string[] Lines(Player p) => p.Do(() => Rows(p).Select(r =>
        $"{r.nameText!.text} | {r.serverText!.text} | {r.trackText!.text} | {r.playersText!.text}").ToArray());

    [Fact]
    public void An_empty_list_says_so_then_shows_a_room_another_player_made_and_Join_on_its_row_enters_its_lobby()
    {
        var alice = hosts.Add("Alice");
        var bruno = hosts.Add("Bruno");
        hosts.GoOnline(bruno);
        // The empty message is awaited before Alice creates her room; afterwards it could no
        // longer be seen.
        hosts.Until(() => bruno.Shown(LobbyNames.RoomListEmpty), "Bruno's list says it is empty");
        Assert.Equal(OpenRoomList.EmptyMessage, bruno.Text(LobbyNames.RoomListEmpty));

        hosts.GoOnline(alice);
        var id = hosts.CreateRoom(alice);
        hosts.Until(() => Lines(bruno).Length == 1, "Bruno's list shows Alice's room");
        Assert.Equal([$"{id} | This region | {TrackCatalog.Get(0).Name} | 1/4"], Lines(bruno));
        Assert.False(bruno.Shown(LobbyNames.RoomListEmpty));
        Assert.Equal("1 room", bruno.Text(LobbyNames.RoomListCount));
        // The ping differs from run to run, so only the text's shape is checked.
        Assert.Matches("^[0-9]+ ms$", bruno.Do(() => Rows(bruno)[0].pingText!.text));

        bruno.Click(LobbyNames.RoomJoinButton(0));
        hosts.Until(() => bruno.Shown(LobbyNames.LobbyUI), "Bruno is in Alice's lobby");
        // Bruno's lobby being open does not mean Alice's client has heard of him yet, and her
        // player count is read next.
        hosts.Settle();
        Assert.Equal(id, bruno.Text(LobbyNames.RoomPropsText));
        Assert.Equal("2/4", alice.Text(LobbyNames.PlayerPropsText));
        Assert.Equal(["Alice", "Bruno"], bruno.Names());
    }

    [Fact]
    public void A_room_ID_typed_in_another_case_with_spaces_around_it_joins_that_room()
    {
        var alice = hosts.Add("Alice");
        var bruno = hosts.Add("Bruno");
        hosts.GoOnline(alice);
        var id = hosts.CreateRoom(alice);
        hosts.GoOnline(bruno);
        hosts.JoinById(bruno, "  " + id.ToLowerInvariant() + " ");
        Assert.Equal(id, bruno.Text(LobbyNames.RoomPropsText));
    }

    [Fact]
    public void A_room_of_a_LAN_server_shows_where_it_is_and_Join_goes_there()
    {
        // Port 0 lets the system pick a free port, which lan.Port then reports. As the client is
        // declared after the server, it is disposed first.
        using var lan = new RoomServer(new RoomServerOptions { Port = 0, BindAddress = IPAddress.Loopback, NodeId = "lan", Log = _ => { } });
        using var host = new NetClient(new NetSettings { Host = "127.0.0.1", Port = lan.Port });
        host.NickName = "Lan host";
        Assert.True(host.ConnectUsingSettings());
        // Nothing else pumps this client, so each wait that depends on it calls Service in its
        // condition.
        hosts.Until(() => { host.Service(); return host.IsConnectedAndReady; }, "the LAN host connects");
        // A true result only says the request went out; the room exists for this client once
        // InRoom is set.
        Assert.True(host.CreateRoom("Room7777", new RoomOptions()));
        hosts.Until(() => { host.Service(); return host.InRoom; }, "the LAN host opens Room7777");
        // The track travels as a property of the host player; track 1 differs from the first
        // test's track 0, so the row must really read it.
        host.LocalPlayer.SetCustomProperties(new Dictionary<string, object?> { [NetworkManager.TrackKey] = 1 });

        var bruno = hosts.Add("Bruno");
        hosts.GoOnline(bruno);
        // Discovery is aimed straight at the second server's port on loopback.
        bruno.Do(() => bruno.Net.Settings.LanDiscovery = "127.0.0.1:" + lan.Port);
        hosts.Until(() => { host.Service(); return Lines(bruno).Length == 1; }, "Bruno's list shows the LAN room");
        Assert.Equal([$"Room7777 | LAN · {Environment.MachineName} (127.0.0.1) | {TrackCatalog.Get(1).Name} | 1/4"], Lines(bruno));

        bruno.Click(LobbyNames.RoomJoinButton(0));
        // The host seeing two players proves that Bruno reached the LAN server and not a room on
        // the one he was connected to.
        hosts.Until(() => { host.Service(); return bruno.Shown(LobbyNames.LobbyUI) && host.CurrentRoom!.PlayerCount == 2; }, "Bruno joins on the LAN server");
        Assert.Equal("Room7777", bruno.Text(LobbyNames.RoomPropsText));
        Assert.Equal(["Bruno", "Lan host"], bruno.Names());
    }
}
