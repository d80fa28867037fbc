using System.Net.Sockets;
using LapRacer.Engine;
using LapRacer.Net;
using LapRacer.Server.Cluster;
using StackExchange.Redis;

namespace LapRacer.Server;

/// <summary>
/// A room server node as a whole process: its command line (<see cref="ServerCommandLine"/>), the room directory
/// (its own, or the cluster's in Redis) and, when the program holding it can prove time trials, the leaderboard:
/// in the cluster's Redis beside the rooms, else in a SQLite file of the node's own. Serves until Ctrl+C or SIGTERM.
/// </summary>
public static class ServerProcess
{
    /// <param name="verifier">The game's simulation, when the program has one; without it the node answers 501 to the leaderboard.</param>
    /// <param name="boardFile">Where a node outside a cluster keeps its leaderboard.</param>
    public static int Run(string name, string[] args, ITimeTrialVerifier? verifier = null, string? boardFile = null)
        => CommandLineRun.Run(ServerCommandLine.Command(), name, args, r => Serve(name, ServerCommandLine.From(r), verifier, boardFile));

    static int Serve(string name, ServerStart start, ITimeTrialVerifier? verifier, string? boardFile)
    {
        var (options, cluster, healthPage) = start;
        RedisRoomDirectory? sharedDirectory = null;
        ILeaderboardStore? store = null;
        LeaderboardService? board = null;
        try
        {
            if (cluster is not null)
            {
                sharedDirectory = new RedisRoomDirectory(cluster, m => Console.WriteLine($"room directory: {m}"));
                options = options with { Directory = sharedDirectory };
            }
            if (verifier is not null && healthPage)
            {
                store = cluster is not null ? new RedisLeaderboardStore(cluster) : OpenFile(boardFile ??= "leaderboard.db");
                board = new LeaderboardService(store, verifier);
                options = options with { Leaderboard = board };
            }
        }
        catch (RedisConnectionException e)
        {
            Console.Error.WriteLine($"Redis at {cluster} cannot be reached: {e.Message}");
            sharedDirectory?.Dispose();
            return 1;
        }
        catch (Exception e) when (e is Microsoft.Data.Sqlite.SqliteException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The leaderboard file {boardFile} cannot be opened: {e.Message}");
            return 1;
        }
        if (healthPage) options = options with { HealthPort = options.Port };

        RoomServer started;
        try { started = new RoomServer(options); }
        catch (Exception e) when (e is PortInUseException or SocketException { SocketErrorCode: SocketError.AddressAlreadyInUse })
        {
            var port = e is PortInUseException ? e.Message : $"TCP port {options.HealthPort} (the health page) is already in use.";
            Console.Error.WriteLine($"{port} Is another server running there? Choose a free one with --port.");
            board?.Dispose();
            (store as IDisposable)?.Dispose();
            sharedDirectory?.Dispose();
            return 1;
        }
        using (var server = started)
        {
            Console.WriteLine($"{name} {AppVersion.Text}: room server {options.NodeId} on UDP {string.Join(",", server.ShardPorts)}" +
                              (server.HealthPort is int hp ? $", health on http://{options.BindAddress}:{hp}/health" : "") +
                              (board is null ? "" : cluster is null ? ", leaderboard in " + Path.GetFullPath(boardFile!) : ", leaderboard in the cluster's Redis"));
            using var stop = new ManualResetEventSlim();
            Console.CancelKeyPress += (_, e) =>
            {
                e.Cancel = true;
                stop.Set();
            };
            AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.Set();
            stop.Wait();
        }
        board?.Dispose();
        (store as IDisposable)?.Dispose();
        sharedDirectory?.Dispose();
        return 0;
    }

    static SqliteLeaderboardStore OpenFile(string path)
    {
        System.IO.Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        return new SqliteLeaderboardStore(path);
    }
}
