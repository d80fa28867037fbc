using System.Net;
using LapRacer.Server;

namespace LapRacer.Net.Tests;

/// <summary>A real server on 127.0.0.1 and real clients that talk to it; everything stays on loopback.</summary>
sealed class Loopback : IDisposable
{
    /// <summary>Safety stop only: every wait ends as soon as its condition holds.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    readonly List<NetClient> clients = new();
    readonly List<string> serverLog = new();

    /// <summary>A copy of what the server logged so far; its threads go on writing while a test reads.</summary>
    public string[] ServerLog { get { lock (serverLog) return serverLog.ToArray(); } }

    /// <param name="options">Changes to the server's options beyond these.</param>
    public Loopback(ServerLimits? limits = null, int shards = 1, Server.Directory.IRoomDirectory? directory = null, Func<RoomServerOptions, RoomServerOptions>? options = null)
    {
        options ??= o => o;
        Server = new RoomServer(options(new RoomServerOptions
        {
            Port = 0,
            Shards = shards,
            BindAddress = IPAddress.Loopback,
            NodeId = "test",
            Time = Time,
            Limits = limits ?? Unlimited,
            Directory = directory,
            Log = m => { lock (serverLog) serverLog.Add(m); },
        }));
    }

    /// <summary>The clock stands still in tests, so rate limits are lifted unless a test sets its own.</summary>
    public static readonly ServerLimits Unlimited = new() { RequestsPerSecond = 1e6, RoomsPerSecond = 1e6, EventsPerSecond = 1e6, RpcsPerSecond = 1e6, StatesPerSecond = 1e6, ListsPerSecond = 1e6 };

    public ManualTime Time { get; } = new();
    public RoomServer Server { get; }
    public IReadOnlyList<NetClient> Clients => clients;

    public NetClient NewClient(string nick = "Player", string region = "asia", Engine.GameHost? host = null)
    {
        var c = new NetClient(new NetSettings { Host = "127.0.0.1", Port = Server.Port, FixedRegion = region }, host);
        c.NickName = nick;
        clients.Add(c);
        return c;
    }

    /// <summary>A client that has reached the master server.</summary>
    public NetClient Connected(string nick = "Player", string region = "asia", Engine.GameHost? host = null)
    {
        var c = NewClient(nick, region, host);
        Assert.True(c.ConnectUsingSettings());
        Until(() => c.IsConnectedAndReady, $"{nick} connects");
        return c;
    }

    /// <summary>A client inside the named room (created by the first one that asks).</summary>
    public NetClient InRoom(string room, string nick = "Player", Engine.GameHost? host = null, byte maxPlayers = 4)
    {
        var c = Connected(nick, host: host);
        bool failed = false;
        c.JoinRoomFailed += (_, _) => failed = true;
        if (!c.JoinRoom(room)) throw new InvalidOperationException("join not started");
        Until(() => c.InRoom || failed, $"{nick} joins {room}");
        if (failed)
        {
            Assert.True(c.CreateRoom(room, new RoomOptions { MaxPlayers = maxPlayers }));
            Until(() => c.InRoom, $"{nick} creates {room}");
        }
        int actor = c.LocalPlayer.ActorNumber;
        Until(() => clients.Where(o => o.CurrentRoom?.Name == room).All(o => o.CurrentRoom!.GetPlayer(actor) is not null), $"the room sees {nick}");
        return c;
    }

    /// <summary>Services every client until the condition holds; fails the test at the safety stop.</summary>
    public void Until(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) Assert.Fail($"Timed out waiting until {what}. Server said: {string.Join(" | ", ServerLog.TakeLast(5))}");
            foreach (var c in clients) c.Service();
            Thread.Sleep(1);
        }
    }

    /// <summary>Lets in-flight messages land: a round trip through the server for each client.</summary>
    public void Settle()
    {
        foreach (var c in clients.Where(c => c.InRoom))
        {
            var marker = "settle" + Guid.NewGuid().ToString("N")[..8];
            bool seen = false;
            void OnProps(NetPlayer p, IReadOnlyDictionary<string, object?> t) { if (p.IsLocal && t.ContainsKey(marker)) seen = true; }
            c.PlayerPropertiesUpdate += OnProps;
            c.LocalPlayer.SetCustomProperties(new Dictionary<string, object?> { [marker] = null });
            Until(() => seen, "a round trip");
            c.PlayerPropertiesUpdate -= OnProps;
        }
        foreach (var c in clients) c.Service();
    }

    public void Dispose()
    {
        foreach (var c in clients) c.Dispose();
        Server.Dispose();
    }
}
