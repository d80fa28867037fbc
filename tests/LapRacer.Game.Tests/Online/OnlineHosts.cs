using System.Net;
using System.Net.Sockets;
using System.Reflection;
using LapRacer.Engine;
using LapRacer.Game.Kit;
using LapRacer.Game.Menus;
using LapRacer.Game.Online;
using LapRacer.Game.Platform.Desktop;
using LapRacer.Game.Progression;
using LapRacer.Game.Race;
using LapRacer.Net;
using LapRacer.Server;

namespace LapRacer.Game.Tests.Online;

/// <summary>
/// Several game hosts in one process, each a player with its own data folder and network client, and one real
/// room server on loopback. The game keeps per-process state in statics (its single instances, event slots, the
/// network client); each host gets its own set, swapped in whenever that host runs, so the hosts behave like
/// separate game processes that take turns on one thread.
/// </summary>
public sealed class OnlineHosts : IDisposable
{
    /// <summary>Safety stop for every wait; each wait ends as soon as its condition holds.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);
    public const float Dt = 0.02f;

    static readonly FieldInfo[] statics = FindStatics();
    static readonly FieldInfo currentHost = typeof(GameHost).GetField("current", BindingFlags.Static | BindingFlags.NonPublic)
        ?? throw new InvalidOperationException("GameHost keeps its current host elsewhere now; update the test harness.");

    readonly object?[] pristine;
    readonly List<Player> players = new();
    Player? active;

    public RoomServer Server { get; }
    public ManualTime Clock { get; } = new();
    public IReadOnlyList<Player> Players => players;
    /// <summary>The desktop ads settings the next added player's game runs with.</summary>
    public string Ads { get; set; } = TestHost.QuietAds;

    public OnlineHosts(Server.Directory.IRoomDirectory? directory = null)
    {
        GameStatics.Reset();
        pristine = Capture();
        int port = FreePort();
        Server = new RoomServer(new RoomServerOptions
        {
            Port = port,
            HealthPort = port,
            BindAddress = IPAddress.Loopback,
            NodeId = "test",
            Time = Clock,
            Directory = directory,
            Log = _ => { },
        });
    }

    /// <summary>A port free for both UDP (the rooms) and TCP (the health page) on loopback.</summary>
    static int FreePort()
    {
        for (int attempt = 0; attempt < 50; attempt++)
        {
            using var tcp = new TcpListener(IPAddress.Loopback, 0);
            tcp.Start();
            int port = ((IPEndPoint)tcp.LocalEndpoint).Port;
            try
            {
                using var udp = new UdpClient(new IPEndPoint(IPAddress.Loopback, port));
                return port;
            }
            catch (SocketException) { }
        }
        throw new InvalidOperationException("No free loopback port.");
    }

    /// <summary>A new player's host with a named, returning player's store, started in the menu scene.</summary>
    public Player Add(string name, int coins = 0)
    {
        Leave();
        Restore(pristine);
        currentHost.SetValue(null, null);
        var player = new Player(this, name);
        players.Add(player);
        active = player;
        GameRandom.Seed(players.Count);
        var host = player.Host;
        GameSetup.Register(host, DesktopPlatform.Create(Ads));
        Menus.MenuFixture.Returning(coins);
        PreferenceStore.SetString(PPConst.UserName, name);
        // The mode panel's server entry, as a player would set it.
        PreferenceStore.SetString(OnlineServerSetting.PrefKey, "127.0.0.1:" + Server.Port);
        host.Scenes.LoadNow(host.Scenes.IndexOf(MainMenuScene.Name));
        host.Step(Dt);
        return player;
    }

    /// <summary>
    /// Starts a killed player's game again, as a new process on the same data would: its own folder, statics
    /// made afresh, the menu scene.
    /// </summary>
    public Player Restart(Player killed)
    {
        Leave();
        Restore(pristine);
        currentHost.SetValue(null, null);
        var player = new Player(this, killed.Name, killed.Folder);
        players.Add(player);
        active = player;
        var host = player.Host;
        GameSetup.Register(host, DesktopPlatform.Create(Ads));
        host.Scenes.LoadNow(host.Scenes.IndexOf(MainMenuScene.Name));
        host.Step(Dt);
        return player;
    }

    internal void Enter(Player p)
    {
        if (active == p) return;
        Leave();
        Restore(p.saved!);
        active = p;
    }

    void Leave()
    {
        if (active is null) return;
        active.saved = Capture();
        active = null;
    }

    /// <summary>One frame on every host, in turn.</summary>
    public void Step()
    {
        foreach (var p in players.ToArray())
            if (!p.gone && !p.Paused)
            {
                Enter(p);
                p.Host.Step(Dt);
            }
    }

    /// <summary>
    /// Steps every host until the condition holds; fails after <paramref name="maxGameSeconds"/> of game time or
    /// at the safety stop. Each round yields a millisecond to the network threads, so a message sent in one frame
    /// lands within a frame or two on a loaded machine as on an idle one.
    /// </summary>
    public void Until(Func<bool> condition, string what, float maxGameSeconds = 600)
    {
        var deadline = DateTime.UtcNow + Patience;
        int frames = (int)(maxGameSeconds / Dt);
        for (int i = 0; i < frames && DateTime.UtcNow < deadline; i++)
        {
            if (condition()) return;
            Step();
            Thread.Sleep(1);
        }
        if (!condition()) Assert.Fail($"Timed out waiting until {what}.");
    }

    /// <summary>Steps every host for this much game time.</summary>
    public void Run(float gameSeconds)
    {
        int frames = (int)Math.Round(gameSeconds / Dt);
        for (int i = 0; i < frames; i++)
        {
            Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Lets messages in flight land: a property round trip through the server for every player in a room.</summary>
    public void Settle()
    {
        string? RoomOf(Player q) => q.gone ? null : q.Do(() => NetClient.Instance.InRoom ? NetClient.Instance.CurrentRoom!.Name : null);
        foreach (var p in players.Where(p => RoomOf(p) is not null))
        {
            var room = RoomOf(p);
            int actor = p.Actor;
            var marker = "settle" + Guid.NewGuid().ToString("N")[..8];
            p.Do(() => NetClient.Instance.LocalPlayer.SetCustomProperties(new Dictionary<string, object?> { [marker] = 1 }));
            Until(() => players.Where(q => RoomOf(q) == room)
                .All(q => q.Do(() => NetClient.Instance.CurrentRoom?.GetPlayer(actor)?.CustomProperties.ContainsKey(marker) ?? true)), "a round trip");
        }
        Step();
    }

    /// <summary>Ends a player's process without a goodbye: its socket closes and the server sees it drop.</summary>
    public void Kill(Player p)
    {
        p.Do(() => NetClient.Instance.Dispose());
        p.gone = true;
    }

    public void Dispose()
    {
        foreach (var p in players)
        {
            Enter(p);
            try { NetClient.Instance.Dispose(); } catch (ObjectDisposedException) { }
            p.Host.Dispose();
            p.DeleteFolder();
            Leave();
        }
        Restore(pristine);
        Server.Dispose();
        GameStatics.Reset();
    }

    static FieldInfo[] FindStatics()
    {
        var assemblies = new[] { typeof(GameHost).Assembly, typeof(Vehicles.VehicleController).Assembly, typeof(NetClient).Assembly, typeof(EventManager).Assembly };
        var seen = new HashSet<Type>();
        var list = new List<FieldInfo>();
        foreach (var assembly in assemblies)
            foreach (var type in assembly.GetTypes())
                for (var t = type; t is not null && assemblies.Contains(t.Assembly); t = t.BaseType)
                {
                    if (t.ContainsGenericParameters || !seen.Add(t) || t == typeof(Log)) continue;
                    foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                        if (!f.IsInitOnly && !f.IsLiteral && !f.Name.StartsWith("<>", StringComparison.Ordinal)) list.Add(f);
                }
        return list.ToArray();
    }

    static object?[] Capture() => statics.Select(f => f.GetValue(null)).ToArray();

    static void Restore(object?[] values)
    {
        for (int i = 0; i < statics.Length; i++) statics[i].SetValue(null, values[i]);
    }

    /// <summary>One game instance of the test: its host, its store and its view of the room.</summary>
    public sealed class Player
    {
        readonly OnlineHosts group;
        readonly string dir;
        internal object?[]? saved;
        internal bool gone;

        /// <summary>A paused player's game runs no frames: a slow machine, a scene that loads late.</summary>
        public bool Paused { get; set; }

        public string Name { get; }
        public GameHost Host { get; }

        internal Player(OnlineHosts group, string name, string? folder = null)
        {
            this.group = group;
            Name = name;
            dir = folder ?? Path.Combine(Path.GetTempPath(), "lapracer-online-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(dir);
            Host = new GameHost(dir);
        }

        internal string Folder => dir;

        /// <summary>Runs code as this player's process.</summary>
        public T Do<T>(Func<T> f)
        {
            group.Enter(this);
            return f();
        }

        public void Do(Action a)
        {
            group.Enter(this);
            a();
        }

        public UiSystem Ui => Host.Ui;
        public NetClient Net => Do(() => NetClient.Instance);
        public int Actor => Do(() => NetClient.Instance.LocalPlayer.ActorNumber);
        public bool Shown(string name) => Do(() => Host.Ui.IsVisible(name));
        public string? Text(string name) => Do(() => Host.Ui.TextOf(name));
        public void Click(string name) => Do(() => Host.Ui.Click(name));
        public int Coins => Do(() => PreferenceStore.GetInt(PPConst.Coins));
        public string Scene => Do(() => SceneManager.GetActiveScene().name);

        internal void DeleteFolder()
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
