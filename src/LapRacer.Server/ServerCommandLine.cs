/*
 * Turns the server's arguments into a ServerStart. Command puts the static option objects into a
 * root command, and From later looks up the values by those same objects in the parse result. A
 * new setting therefore needs its option declared, listed in Command and read in From. Text that a
 * converter cannot accept is refused with a FormatException whose message says what was wrong with
 * it.
 */
using System.CommandLine;
using System.Net;
using LapRacer.Net.Protocol;
using static LapRacer.Engine.CommandLineRun;

namespace LapRacer.Server;

/// <summary>The command line of the room server process.</summary>
public static class ServerCommandLine
{
    /// <summary>
    /// One instance supplies the defaults for both the options and From, so the two cannot
    /// disagree. It stands before the options because static fields are initialised in textual
    /// order, and their default factories read it.
    /// </summary>
    static readonly RoomServerOptions Defaults = new();

    static readonly Option<int> PortOption = Valued("--port", "P",
        "first UDP port; the health page is on the same TCP port", WholeNumber(1, 65535, "a port"), () => Defaults.Port);
    /// <summary>
    /// RoomServer gives each listener the next port: port 27650 with 3 shards listens on 27650,
    /// 27651 and 27652.
    /// </summary>
    static readonly Option<int> ShardsOption = Valued("--shards", "N",
        "UDP listeners on ports P..P+N-1 (about 2,500 players each)", WholeNumber(1, 64, "a listener count"), () => Defaults.Shards);
    /// <summary>
    /// Only a literal address is taken, since a host name does not parse as one. No default is
    /// given here; From fills it in.
    /// </summary>
    static readonly Option<IPAddress> BindOption = Valued("--bind", "ADDRESS", "address to listen on (default all)",
        v => IPAddress.TryParse(v, out var a) ? a : throw new FormatException($"'{v}' is not an IP address."));
    static readonly Option<string> PublicHostOption = Valued("--public-host", "H",
        "address clients are redirected to for this node's rooms (default: the one they use)", v => v);
    /// <summary>
    /// Surrounding spaces are cut off, so " node-a " becomes "node-a" and a blank value is refused.
    /// The node heartbeats and leaves the directory under this id.
    /// </summary>
    static readonly Option<string> NodeIdOption = Valued("--node-id", "ID", "name of this node in the room directory (default: machine name and process id)",
        v => v.Trim() is { Length: > 0 } id ? id : throw new FormatException("a node id cannot be empty."));
    static readonly Option<string[]> RegionOption = Valued("--region", "CODES",
        $"comma-separated regions this node hosts (default all: {string.Join(",", ProtocolInfo.Regions)})", Regions);
    static readonly Option<int> MaxPlayersOption = Valued("--max-players", "N", "connected players this node accepts",
        WholeNumber(1, int.MaxValue, "a player count"), () => Defaults.MaxPlayers);
    static readonly Option<int> MaxPlayersPerAddressOption = Valued("--max-players-per-address", "N", "connected players from one address",
        WholeNumber(1, int.MaxValue, "a player count"), () => Defaults.MaxPlayersPerAddress);
    static readonly Option<int> MaxHandshakesPerAddressOption = Valued("--max-handshakes-per-address", "N",
        "connections from one address not yet heard from, at once", WholeNumber(1, int.MaxValue, "a connection count"), () => Defaults.MaxHandshakesPerAddress);
    static readonly Option<int> MaxRoomsPerAddressOption = Valued("--max-rooms-per-address", "N",
        "rooms that players from one address made and that still exist", WholeNumber(1, int.MaxValue, "a room count"), () => Defaults.MaxRoomsPerAddress);
    /// <summary>
    /// The text is passed on as typed, without a check here; when the option is absent, the start's
    /// Cluster is null.
    /// </summary>
    static readonly Option<string> ClusterOption = Valued("--cluster", "HOST:PORT",
        "share the room directory with other nodes through Redis at that address", v => v);
    static readonly Option<bool> NoHealthOption = new("--no-health") { Description = "no health page" };

    static string[] Regions(string value)
    {
        // Spaces and empty entries are dropped, so "a, ,b" gives a and b. If nothing is left, the
        // array is empty, which RoomServer reads as every region.
        var regions = value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // The unknown codes are gathered first, so one message names them all.
        var unknown = regions.Where(r => !ProtocolInfo.Regions.Contains(r)).ToList();
        if (unknown.Count > 0) throw new FormatException($"unknown region {string.Join(", ", unknown)}.");
        return regions;
    }

    /// <summary>Every option of the server, with the text <c>--help</c> shows.</summary>
    public static RootCommand Command() => new("LapRacer room server")
    {
        PortOption, ShardsOption, BindOption, PublicHostOption, NodeIdOption, RegionOption, MaxPlayersOption,
        MaxPlayersPerAddressOption, MaxHandshakesPerAddressOption, MaxRoomsPerAddressOption, ClusterOption, NoHealthOption,
    };

    /// <summary>What a command line that parsed without mistakes asks for.</summary>
    public static ServerStart From(ParseResult r)
    {
        // Settings without an option, such as Limits or StateBatchMs, keep their default through
        // the copy. Options that can come back null fall back to Defaults here; an int cannot be
        // null, so the numeric ones rely on the default given at their declaration.
        var options = Defaults with
        {
            Port = r.GetValue(PortOption),
            Shards = r.GetValue(ShardsOption),
            BindAddress = r.GetValue(BindOption) ?? Defaults.BindAddress,
            PublicHost = r.GetValue(PublicHostOption) ?? Defaults.PublicHost,
            NodeId = r.GetValue(NodeIdOption) ?? Defaults.NodeId,
            Regions = r.GetValue(RegionOption) ?? Defaults.Regions,
            MaxPlayers = r.GetValue(MaxPlayersOption),
            MaxPlayersPerAddress = r.GetValue(MaxPlayersPerAddressOption),
            MaxHandshakesPerAddress = r.GetValue(MaxHandshakesPerAddressOption),
            MaxRoomsPerAddress = r.GetValue(MaxRoomsPerAddressOption),
        };
        // The switch is negated: without --no-health the page is wanted. HealthPort itself stays
        // null in these options, so whoever uses the start has to set it from HealthPage.
        return new ServerStart(options, r.GetValue(ClusterOption), !r.GetValue(NoHealthOption));
    }
}

/// <summary>The server process's start: the node's options, the Redis address of its cluster, whether it serves the health page.</summary>
public sealed record ServerStart(RoomServerOptions Options, string? Cluster, bool HealthPage);
