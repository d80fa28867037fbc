using LapRacer.Engine;
using LapRacer.Server;
using LapRacer.Server.Cluster;
using StackExchange.Redis;

// The room server as a process: `dotnet run --project src/LapRacer.Server -- --port 27650`.
return CommandLineRun.Run(ServerCommandLine.Command(), "LapRacer.Server", args, r => Serve(ServerCommandLine.From(r)));

static int Serve(ServerStart start)
{
    var (options, cluster, healthPage) = start;
    RedisRoomDirectory? sharedDirectory = null;
    if (cluster is not null)
    {
        try { sharedDirectory = new RedisRoomDirectory(cluster, m => Console.WriteLine($"room directory: {m}")); }
        catch (RedisConnectionException e)
        {
            Console.Error.WriteLine($"Redis at {cluster} cannot be reached: {e.Message}");
            return 1;
        }
        options = options with { Directory = sharedDirectory };
    }
    if (healthPage) options = options with { HealthPort = options.Port };

    using var server = new RoomServer(options);
    Console.WriteLine($"LapRacer.Server {AppVersion.Text}: room server {options.NodeId} on UDP {string.Join(",", server.ShardPorts)}" +
                      (server.HealthPort is int hp ? $", health on http://{options.BindAddress}:{hp}/health" : ""));
    using var stop = new ManualResetEventSlim();
    Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Set(); };
    AppDomain.CurrentDomain.ProcessExit += (_, _) => stop.Set();
    stop.Wait();
    server.Dispose();
    sharedDirectory?.Dispose();
    return 0;
}
