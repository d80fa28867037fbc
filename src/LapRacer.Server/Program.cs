/*
 * Turns the command line into server options, connects to the shared Redis directory if asked,
 * then runs the server until Ctrl+C or process exit. The main thread only waits on an event, as
 * the server works on its own timer and listeners. The exit code is 2 for bad arguments, 1 when
 * Redis cannot be reached and 0 after help or a normal stop.
 */
using System.Net;
using LapRacer.Net.Protocol;
using LapRacer.Server;
using LapRacer.Server.Cluster;
using StackExchange.Redis;

// The room server as a process: `dotnet run --project src/LapRacer.Server -- --port 27650`.
const string usage = """
    LapRacer room server
      --port P          first UDP port (default 27650); the health page is on the same TCP port
      --shards N        UDP listeners on ports P..P+N-1 (default 1; about 2,500 players each)
      --bind ADDRESS    address to listen on (default all)
      --public-host H   address clients are redirected to for this node's rooms (default: the one they use)
      --node-id ID      name of this node in the room directory
      --region CODES    comma-separated regions this node hosts (default all: asia,eu,in,ru,us)
      --max-players N   connected players this node accepts (default 20000)
      --cluster HOST:PORT  share the room directory with other nodes through Redis at that address
      --no-health       no health page
    """;

// Starts from the defaults; each option replaces the record with a changed copy, so the last use
// of a repeated option wins.
var options = new RoomServerOptions();
string? cluster = null;
bool healthPage = true;
try
{
    for (int i = 0; i < args.Length; i++)
    {
        // Moves i onto the value, so the loop's own i++ then passes to the next option. For a last
        // argument "--port", i stays put and the message names that option.
        string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
        switch (args[i])
        {
            case "--port": options = options with { Port = int.Parse(Next()) }; break;
            case "--shards": options = options with { Shards = int.Parse(Next()) }; break;
            case "--bind": options = options with { BindAddress = IPAddress.Parse(Next()) }; break;
            case "--public-host": options = options with { PublicHost = Next() }; break;
            case "--node-id": options = options with { NodeId = Next() }; break;
            case "--region":
                var regions = Next().Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                // One unknown region rejects the whole list, before any server starts.
                var unknown = regions.Where(r => !ProtocolInfo.Regions.Contains(r)).ToList();
                if (unknown.Count > 0) throw new ArgumentException($"unknown region {string.Join(", ", unknown)}");
                options = options with { Regions = regions };
                break;
            case "--max-players": options = options with { MaxPlayers = int.Parse(Next()) }; break;
            case "--cluster": cluster = Next(); break;
            case "--no-health": healthPage = false; break;
            case "--help" or "-h": Console.WriteLine(usage); return 0;
            default: throw new ArgumentException($"unknown option {args[i]}");
        }
    }
}
catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
{
    Console.Error.WriteLine(e.Message);
    Console.Error.WriteLine(usage);
    return 2;
}

// Declared out here because it must outlive the server and be disposed at the very end; RoomServer
// does not dispose a directory it is given.
RedisRoomDirectory? sharedDirectory = null;
if (cluster is not null)
{
    // The connection comes before the server because RoomServer's constructor already sends a
    // heartbeat to its directory.
    try { sharedDirectory = new RedisRoomDirectory(cluster, m => Console.WriteLine($"room directory: {m}")); }
    catch (RedisConnectionException e)
    {
        Console.Error.WriteLine($"Redis at {cluster} cannot be reached: {e.Message}");
        return 1;
    }
    options = options with { Directory = sharedDirectory };
}
// TCP and UDP ports are separate, so the page can share the number of the first listener.
if (healthPage) options = options with { HealthPort = options.Port };

using var server = new RoomServer(options);
Console.WriteLine($"room server {options.NodeId} on UDP {string.Join(",", server.ShardPorts)}" +
                  (server.HealthPort is int hp ? $", health on http://{options.BindAddress}:{hp}/health" : ""));
using var stop = new ManualResetEventSlim();
// Cancel = true stops Ctrl+C from killing the process at once, so the main thread can leave Wait
// and run the shutdown below.
Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Set(); };
AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.Set();
stop.Wait();
// The server goes first, since its Dispose removes this node's rooms through the directory, which
// must still be connected. The using declaration disposes it again on return, which does nothing
// the second time.
server.Dispose();
sharedDirectory?.Dispose();
return 0;
