using System.Net.Sockets;
using LapRacer.Net.Protocol;
using LapRacer.Server.Directory;

namespace LapRacer.Server;

/// <summary>
/// A room server node: one or more UDP listeners ("shards", consecutive ports) that share a room directory, a
/// sweep of the time-to-live rules, a heartbeat into the directory and an optional health page.
/// </summary>
public sealed class RoomServer : IDisposable
{
    readonly Shard[] shards;
    readonly Timer timer;
    readonly HealthEndpoint? health;
    readonly Action<string> log;
    long lastHeartbeatMs;
    long lastRefusalNoticeMs = Environment.TickCount64;
    int roomsPlaced = -1;
    int disposed;

    public RoomServer(RoomServerOptions options)
    {
        Net.NetLibraryLog.Install();
        Options = options;
        Directory = options.Directory ?? new InMemoryRoomDirectory();
        log = options.Log ?? (m => Console.WriteLine($"room server {options.NodeId}: {m}"));
        Addresses = new AddressLedger(options);
        shards = new Shard[Math.Max(1, options.Shards)];
        try
        {
            for (int i = 0; i < shards.Length; i++) shards[i] = new Shard(this, options.Port == 0 ? 0 : options.Port + i, answersLan: i == 0);
            if (options.HealthPort is int hp) health = new HealthEndpoint(this, options.BindAddress, hp);
        }
        catch
        {
            foreach (var s in shards) s?.Dispose();
            throw;
        }
        Directory.Heartbeat(options.NodeId);
        lastHeartbeatMs = Environment.TickCount64;
        timer = new Timer(_ => Tick(), null, 100, 100);
    }

    public RoomServerOptions Options { get; }
    public IRoomDirectory Directory { get; }

    internal AddressLedger Addresses { get; }

    internal LanAnswerLimiter LanAnswers { get; } = new();

    /// <summary>
    /// The answer to a LAN discovery request: the node's open rooms of its region, by name, as many as fit in the
    /// request's own size. The first listener asks the others for theirs, one lock at a time, never the reverse.
    /// </summary>
    internal byte[] LanAnswer(LanDiscoveryMessage ask)
    {
        var answer = new LanRoomsMessage { Nonce = ask.Nonce, NodeId = Shard.Sanitize(Options.NodeId, 32), ServerName = Shard.Sanitize(Environment.MachineName, 32) };
        // The room count costs one byte: there are never more than 127.
        int size = Wire.Encode(MessageKind.LanRooms, answer).Length;
        var fit = new List<LanRoomEntry>();
        foreach (var room in shards.SelectMany(s => s.OpenRooms(ask.Region)).OrderBy(r => r.Room.Name, StringComparer.OrdinalIgnoreCase))
        {
            int bytes = Wire.EncodeBody(room).Length;
            if (size + bytes > LanDiscoveryMessage.Size || fit.Count == Wire.MaxListedRooms) break;
            size += bytes;
            fit.Add(room);
        }
        answer.Rooms = fit.ToArray();
        return Wire.Encode(MessageKind.LanRooms, answer);
    }

    /// <summary>UDP port of the first listener, where clients connect.</summary>
    public int Port => shards[0].Endpoint.Port;

    public IReadOnlyList<int> ShardPorts => shards.Select(s => s.Endpoint.Port).ToArray();

    public int? HealthPort => health?.Port;

    public int PlayerCount => shards.Sum(s => s.PlayerCount);
    public int RoomCount => shards.Sum(s => s.RoomCount);

    /// <summary>Rooms each listener holds, in port order.</summary>
    public IReadOnlyList<int> RoomsPerListener => shards.Select(s => s.RoomCount).ToArray();

    internal long NowMs => Options.Time.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>
    /// Starts a node for the game's own use on this machine and the LAN: all regions, one listener, the
    /// in-memory directory, and the leaderboard when one is given. Null when the port is taken, usually by another game
    /// instance that serves it.
    /// </summary>
    public static RoomServer? TryStartEmbedded(int port, Action<string>? log = null, LeaderboardService? leaderboard = null)
    {
        var options = new RoomServerOptions { Port = port, HealthPort = port, NodeId = $"embedded-{Environment.MachineName}-{Environment.ProcessId}", Log = log, Leaderboard = leaderboard };
        try { return new RoomServer(options); }
        catch (InvalidOperationException)
        {
            Engine.Log.Info($"UDP port {port} is in use, most likely by another game on this computer: online races go to its server.");
            return null;
        }
        catch (SocketException)
        {
            // Only the health page's TCP port is taken: serve the game without it.
            try { return new RoomServer(options with { HealthPort = null }); }
            catch (Exception e) when (e is InvalidOperationException or SocketException) { return null; }
        }
    }

    /// <summary>
    /// Runs one hand-shake between a throw-away server and client on loopback, so the code of both is compiled
    /// before a player's first Online click needs it. The game starts it in the background at boot.
    /// </summary>
    public static Task WarmUpAsync() => Task.Run(() =>
    {
        try
        {
            using var server = new RoomServer(new RoomServerOptions { Port = 0, BindAddress = System.Net.IPAddress.Loopback, NodeId = "warm-up", Log = _ => { } });
            using var client = new Net.NetClient(new Net.NetSettings { Host = "127.0.0.1", Port = server.Port });
            client.ConnectUsingSettings();
            var deadline = Environment.TickCount64 + 5000;
            while (!client.IsConnectedAndReady && Environment.TickCount64 < deadline)
            {
                client.Service();
                Thread.Sleep(1);
            }
        }
        catch (Exception e) when (e is InvalidOperationException or SocketException) { }
    });

    internal bool ServesRegion(string region) =>
        Net.Protocol.ProtocolInfo.Regions.Contains(region) && (Options.Regions.Count == 0 || Options.Regions.Contains(region));

    /// <summary>
    /// New rooms go round the listeners in turn. (Picking the one with the fewest players sent a burst of new rooms
    /// all to the same listener: its count only grows once the redirected players arrive.)
    /// </summary>
    internal Shard ShardForNewRoom() => shards[(int)((uint)Interlocked.Increment(ref roomsPlaced) % (uint)shards.Length)];

    /// <summary>Applies the time-to-live rules now; the server also does it ten times a second.</summary>
    public void Sweep()
    {
        foreach (var s in shards) s.Sweep();
    }

    void Tick()
    {
        if (Volatile.Read(ref disposed) != 0) return;
        try
        {
            Sweep();
            long now = Environment.TickCount64;
            if (now - lastHeartbeatMs >= 1000)
            {
                lastHeartbeatMs = now;
                Directory.Heartbeat(Options.NodeId);
            }
            // Refused connections make one line every ten seconds, however many there were.
            if (now - lastRefusalNoticeMs >= 10_000)
            {
                lastRefusalNoticeMs = now;
                var (refused, last) = Addresses.TakeRefused();
                if (refused > 0) Log($"refused {refused} connections in the last 10 s: too many from one address (the last from {last})");
            }
        }
        catch (Exception e)
        {
            Log($"sweep failed: {e.Message}");
        }
    }

    internal void Log(string message) => log(message);

    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0) return;
        timer.Dispose();
        health?.Dispose();
        foreach (var s in shards) s.Dispose();
        try { Directory.RemoveNode(Options.NodeId); }
        catch (Exception e) { Log($"could not leave the directory: {e.Message}"); }
    }
}
