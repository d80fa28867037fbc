using LapRacer.Engine;
using LapRacer.Game.Menus;
using LapRacer.Game.Progression;
using LapRacer.Net;

namespace LapRacer.Game.Online;

/// <summary>
/// Takes the player back into its kept slot: connects to the ticket's server, asks for the slot and, once in,
/// loads the room's race scene afresh, whose race manager then carries the race on. A refusal or a connection
/// that fails is reported once; after a refusal the kept race is forgotten, after a failed connection it may be tried again.
/// </summary>
public sealed class RejoinFlow
{
    public const string ConnectFailedMessage = "The race's server cannot be reached.";

    readonly NetClient net;
    readonly RejoinTicket ticket;
    readonly Action<string> failed;

    RejoinFlow(NetClient net, RejoinTicket ticket, Action<string> failed)
    {
        this.net = net;
        this.ticket = ticket;
        this.failed = failed;
    }

    /// <summary>Starts the rejoin; <paramref name="failed"/> hears why it did not work.</summary>
    public static void Begin(NetClient net, RejoinTicket ticket, Action<string> failed)
    {
        var flow = new RejoinFlow(net, ticket, failed);
        // The race scene is loaded afresh here, also when it is the one showing.
        net.AutomaticallySyncScene = false;
        net.ConnectedToMaster += flow.OnConnected;
        net.JoinedRoom += flow.OnJoined;
        net.RejoinRoomFailed += flow.OnRefused;
        net.Disconnected += flow.OnDisconnected;
        if (net.IsConnectedAndReady && !net.InRoom)
        {
            flow.OnConnected();
            return;
        }
        net.Settings.Host = ticket.Host;
        net.Settings.Port = ticket.Port;
        if (ticket.Region != "") net.Settings.FixedRegion = ticket.Region;
        net.NickName = PreferenceStore.GetString(PPConst.UserName);
        if (!net.ConnectUsingSettings()) flow.Fail(ConnectFailedMessage, forget: false);
    }

    void OnConnected() => net.RejoinRoom(ticket);

    void OnJoined()
    {
        End();
        if (PlayerSelections.instance is { } selections) selections.GameMode = 1;
        var scenes = GameHost.Current.Scenes;
        if (net.CurrentRoom is { Scene: >= 0 } room) scenes.Load(room.Scene);
    }

    void OnRefused(short code, string message) => Fail(message, forget: true);

    void OnDisconnected(DisconnectCause cause) => Fail(ConnectFailedMessage, forget: false);

    void Fail(string message, bool forget)
    {
        End();
        if (forget) RejoinRecord.Clear();
        failed(message);
    }

    void End()
    {
        net.ConnectedToMaster -= OnConnected;
        net.JoinedRoom -= OnJoined;
        net.RejoinRoomFailed -= OnRefused;
        net.Disconnected -= OnDisconnected;
    }
}
