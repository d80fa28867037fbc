using LapRacer.Engine;
using LapRacer.Game.Menus;
using LapRacer.Game.Online;
using static LapRacer.Game.Tests.Online.OnlineHosts;

namespace LapRacer.Game.Tests.Online;

/// <summary>What a player does in the lobby, by the menu's own buttons.</summary>
public static class Lobby
{
    public static void GoOnline(this OnlineHosts hosts, Player p)
    {
        p.Click(MainMenuNames.MainPlayButton);
        hosts.Step();
        p.Click(MapMenuNames.OnlineButton);
        hosts.Until(() => p.Shown(LobbyNames.GameOptionsUI), $"{p.Name} reaches the online options");
    }

    /// <summary>Creates a room from the online options and returns its identifier.</summary>
    public static string CreateRoom(this OnlineHosts hosts, Player p)
    {
        p.Click(LobbyNames.CreateRoomButton);
        hosts.Until(() => p.Shown(LobbyNames.LobbyUI), $"{p.Name} is in a new room");
        return p.Text(LobbyNames.RoomPropsText)!;
    }

    public static void JoinById(this OnlineHosts hosts, Player p, string roomId)
    {
        p.Do(() => p.Ui.TypeInto(LobbyNames.PrivateRoomInput, roomId));
        p.Click(LobbyNames.JoinPrivateButton);
        hosts.Until(() => p.Shown(LobbyNames.LobbyUI), $"{p.Name} joins {roomId}");
    }

    /// <summary>Players online and together in one room, the first its master; returns the room's identifier.</summary>
    public static string Room(this OnlineHosts hosts, params Player[] players)
    {
        foreach (var p in players) hosts.GoOnline(p);
        var id = hosts.CreateRoom(players[0]);
        foreach (var p in players.Skip(1)) hosts.JoinById(p, id);
        hosts.Settle();
        return id;
    }

    /// <summary>Presses the local row's Ready (or Cancel!) button.</summary>
    public static void ToggleReady(this OnlineHosts hosts, Player p)
    {
        p.Click(LobbyNames.ReadyButton);
        hosts.Settle();
    }

    public static int Rows(this Player p) => p.Do(() => EngineObject.FindObjectsOfType<PlayerListEntryInitializer>().Count(r => r.gameObject.activeInHierarchy));

    /// <summary>The names of the rows whose ready tick shows.</summary>
    public static string[] Ticked(this Player p) => p.Do(() => EngineObject.FindObjectsOfType<PlayerListEntryInitializer>()
        .Where(r => r.gameObject.activeInHierarchy && r.playerReadyImage!.activeSelf)
        .Select(r => r.playerNameText!.text).OrderBy(n => n).ToArray());

    /// <summary>The names the lobby's rows show, in order.</summary>
    public static string[] Names(this Player p) => p.Do(() => EngineObject.FindObjectsOfType<PlayerListEntryInitializer>()
        .Where(r => r.gameObject.activeInHierarchy).Select(r => r.playerNameText!.text).OrderBy(n => n).ToArray());

    public static NetworkManager Manager(this Player p) => p.Do(() => EngineObject.FindObjectOfType<NetworkManager>()!);

    /// <summary>Every player's race is the same scene; waits until each has built and started it.</summary>
    public static void StartRace(this OnlineHosts hosts, params Player[] players)
    {
        foreach (var p in players) hosts.ToggleReady(p);
        hosts.Until(() => players[0].Shown(LobbyNames.StartGameButton), "the master may start");
        players[0].Click(LobbyNames.StartGameButton);
        hosts.Until(() => players.All(p => p.Scene == "Map1" && p.Do(() => EngineObject.FindObjectOfType<MultiPlayerGameManager>()?.online.readyPropKey != "")),
            "every player is in the race");
    }

    public static MultiPlayerGameManager Race(this Player p) => p.Do(() => EngineObject.FindObjectOfType<MultiPlayerGameManager>()!);
}
