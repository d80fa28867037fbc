using System.Net;
using LapRacer.Net.Protocol;
using LapRacer.Server.Directory;

namespace LapRacer.Server;

public sealed record RoomServerOptions
{
    /// <summary>UDP port of the first listener; further listeners take the ports after it.</summary>
    public int Port { get; init; } = ProtocolInfo.DefaultPort;

    /// <summary>Listeners on this node. One LiteNetLib manager relays about 2,500 players comfortably.</summary>
    public int Shards { get; init; } = 1;

    public IPAddress BindAddress { get; init; } = IPAddress.Any;

    /// <summary>Address clients are sent to for this node's rooms; empty: the address they already use.</summary>
    public string PublicHost { get; init; } = "";

    public string NodeId { get; init; } = Environment.MachineName + "-" + Environment.ProcessId;

    /// <summary>Regions this node hosts; empty for all of them.</summary>
    public IReadOnlyList<string> Regions { get; init; } = [];

    /// <summary>Connected players the node accepts in all.</summary>
    public int MaxPlayers { get; init; } = 20000;

    /// <summary>Connected players one address may have here: a household or a LAN party shares one address.</summary>
    public int MaxPlayersPerAddress { get; init; } = 64;

    /// <summary>
    /// Connections from one address that have not been heard from since they were let in, at once; more are
    /// refused until those are confirmed or expire.
    /// </summary>
    public int MaxHandshakesPerAddress { get; init; } = 8;

    /// <summary>Rooms that players from one address made and that still exist.</summary>
    public int MaxRoomsPerAddress { get; init; } = 16;

    /// <summary>TCP port of the health page; null for none.</summary>
    public int? HealthPort { get; init; }

    /// <summary>The transport's own period (retransmits, acknowledgements, pings); replies go out at once.</summary>
    public int UpdateTimeMs { get; init; } = 15;

    /// <summary>How long car state waits to share a datagram with others for the same receiver, at most.</summary>
    public double StateBatchMs { get; init; } = 1;

    public ServerLimits Limits { get; init; } = new();

    public IRoomDirectory? Directory { get; init; }

    /// <summary>The time-trial leaderboard served beside the health page under /leaderboard; null for none.</summary>
    public LeaderboardService? Leaderboard { get; init; }

    /// <summary>The clock of the time-to-live rules; tests move it by hand.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>Where refusals and drops are reported; the console by default.</summary>
    public Action<string>? Log { get; init; }
}
