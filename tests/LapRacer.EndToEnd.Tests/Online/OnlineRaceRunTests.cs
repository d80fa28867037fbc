using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LapRacer.Engine;
using LapRacer.Game.Menus;
using LapRacer.Game.Online;
using LapRacer.Game.Progression;
using LapRacer.Game.Race;
using LapRacer.Server;

namespace LapRacer.EndToEnd.Tests;

/// <summary>
/// Two real game executables on the X display (xvfb-run) and a room server on loopback: they meet in a room by its
/// identifier, race two laps with their cars driving themselves, chat, and agree on the result. Each game plays a
/// script of player actions (the executable's --script test hook) and saves its screens for a person to look at.
/// </summary>
public partial class OnlineRaceRunTests : IDisposable
{
    const int StartCoins = 500;
    /// <summary>
    /// One limit for both games together, not for each.
    /// </summary>
    static readonly TimeSpan Patience = TimeSpan.FromMinutes(9);

    readonly DesktopProcess alice = new(), bruno = new();
    readonly ShotFolder shots = new(Path.Combine("lapracer-e2e", "online-shots"));
    /// <summary>
    /// The new Guid gives each run an empty folder, so a marker left by an earlier run cannot
    /// release a waitfile step too early.
    /// </summary>
    readonly string sync = Path.Combine(Path.GetTempPath(), "lapracer-e2e", "online-" + Guid.NewGuid().ToString("N"));
    readonly RoomServer server;

    public OnlineRaceRunTests()
    {
        Directory.CreateDirectory(sync);
        // Port and HealthPort share this one number, so FreePort probes it for TCP and UDP alike.
        int port = FreePort();
        server = new RoomServer(new RoomServerOptions { Port = port, HealthPort = port, BindAddress = IPAddress.Loopback, NodeId = "e2e", Log = _ => { } });
    }

    public void Dispose()
    {
        server.Dispose();
        shots.Dispose();
        alice.Dispose();
        bruno.Dispose();
        // A file still held open must not turn a finished test into a failure, so the folder is
        // then left behind.
        try { Directory.Delete(sync, true); } catch (IOException) { }
    }

    /// <summary>
    /// Finds a number that is free for TCP and UDP at once. The system picks a free TCP port, and
    /// the UDP bind is tried while the TCP listener still holds it; if UDP refuses, the next
    /// attempt asks for another. Both sockets close on return, which leaves the number for the
    /// server to bind.
    /// </summary>
    static int FreePort()
    {
        for (int attempt = 0; attempt < 50; attempt++)
        {
            using var tcp = new TcpListener(IPAddress.Loopback, 0);
            tcp.Start();
            // Port 0 asks the system to choose, so the real number is known only after Start.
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

    void Seed(DesktopProcess game, string name) => Seed(game, name, "127.0.0.1:" + server.Port);

    static void Seed(DesktopProcess game, string name, string serverAddress)
    {
        Directory.CreateDirectory(game.DataDir);
        using var prefs = PreferenceFile.Open(Path.Combine(game.DataDir, "prefs.db"));
        prefs.SetInt(PPConst.First, 1);
        prefs.SetInt(PPConst.Privacy, 1);
        prefs.SetString(PPConst.UserName, name);
        prefs.SetInt(PPConst.Coins, StartCoins);
        prefs.SetInt(PPConst.Car + 0, 1);
        prefs.SetInt(PPConst.Map + 0, 1);
        prefs.SetString(OnlineServerSetting.PrefKey, serverAddress);
    }

    string Sync(string name) => Path.Combine(sync, name);
    string Shot(string name) => shots.File(name + ".png");

    /// <summary>
    /// Writes one action per line and returns the path to pass with --script.
    /// </summary>
    string Script(string name, params string[] lines)
    {
        var file = Sync(name + ".script");
        File.WriteAllLines(file, lines);
        return file;
    }

    [Fact]
    public async Task Two_games_meet_by_room_id_race_two_laps_chat_and_agree_on_the_results()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Run the tests under xvfb-run.");
        Seed(alice, "Alice");
        Seed(bruno, "Bruno");
        // Alice creates the room and saves its identifier for Bruno. She gets ready only after
        // bruno-in and starts the race only after bruno-ready, so the lobby picture has both
        // players in it. At the end she waits for bruno-done, which keeps her game running until
        // Bruno has saved his results.
        var aliceScript = Script("alice",
            $"click {MainMenuNames.MainPlayButton}", $"click {MapMenuNames.OnlineButton}", $"wait {LobbyNames.CreateRoomButton}", "sleep 0.5", $"shot {Shot("01-online-options")}",
            $"click {LobbyNames.CreateRoomButton}", $"wait {LobbyNames.RoomPropsText}", $"save {LobbyNames.RoomPropsText} {Sync("room")}",
            $"waitfile {Sync("bruno-in")}", "sleep 1", $"click {LobbyNames.ReadyButton}", $"waitfile {Sync("bruno-ready")}",
            $"wait {LobbyNames.StartGameButton}", "sleep 0.5", $"shot {Shot("02-lobby-two-rows")}", $"click {LobbyNames.StartGameButton}",
            "scene Map1", "sleep 0.05", $"shot {Shot("03-waiting")}", "autopilot", $"wait {RaceHudNames.LapText}", "sleep 7", "chat Good luck Bruno!",
            $"wait {OnlineHudNames.OnlineFinishPanel}", "sleep 1", $"shot {Shot("06-results-alice")}",
            $"save {RaceHudNames.RowName}0 {Sync("alice-first")}", $"save {RaceHudNames.RowName}1 {Sync("alice-second")}", $"save {RaceHudNames.RowTime}0 {Sync("alice-time")}",
            $"waitfile {Sync("bruno-done")}", "quit");
        // Bruno joins with the identifier from Alice's room file. He touches each marker after the
        // step it reports: bruno-in once the ready button shows, bruno-ready a second after
        // clicking it, bruno-done after his last save. Moving a touch earlier would let Alice run
        // ahead of him.
        var brunoScript = Script("bruno",
            $"click {MainMenuNames.MainPlayButton}", $"click {MapMenuNames.OnlineButton}", $"wait {LobbyNames.PrivateRoomInput}", $"typefile {LobbyNames.PrivateRoomInput} {Sync("room")}",
            $"click {LobbyNames.JoinPrivateButton}", $"wait {LobbyNames.ReadyButton}", $"touch {Sync("bruno-in")}", "sleep 1", $"click {LobbyNames.ReadyButton}", "sleep 1",
            $"touch {Sync("bruno-ready")}", "scene Map1", "autopilot",
            // Bruno starts behind Alice: her car is in his view, two pictures a quarter second apart.
            $"wait {RaceHudNames.LapText}", "sleep 3", $"shot {Shot("04-race-a")}", "sleep 0.25", $"shot {Shot("04-race-b")}", $"wait {OnlineHudNames.ChatNotification}", $"click {OnlineHudNames.OpenChatButton}", "sleep 0.5",
            $"shot {Shot("05-chat")}", $"click {OnlineHudNames.CloseChatButton}",
            $"wait {OnlineHudNames.OnlineFinishPanel}", "sleep 1", $"shot {Shot("06-results-bruno")}",
            $"save {RaceHudNames.RowName}0 {Sync("bruno-first")}", $"save {RaceHudNames.RowName}1 {Sync("bruno-second")}", $"save {RaceHudNames.RowTime}0 {Sync("bruno-time")}",
            $"touch {Sync("bruno-done")}", "quit");

        string[] common = ["--width", "1280", "--height", "720", "--scene", "Main Menu", "--ads", "fill=0,consent=never,permissions=granted"];
        using var a = alice.Start([.. common, "--script", aliceScript]);
        using var b = bruno.Start([.. common, "--script", brunoScript]);
        // Reading starts at once for all four streams, since a game would block on a full pipe
        // that nobody empties. ToArray matters: Select is lazy and would otherwise start no read
        // here.
        var logs = new[] { a, b }.Select(p => (p.StandardOutput.ReadToEndAsync(), p.StandardError.ReadToEndAsync())).ToArray();
        try
        {
            // The second wait gets only what the first left over: if Alice takes eight of the nine
            // minutes, Bruno has one. Math.Max keeps the timeout at 1 ms or more, because
            // WaitForExit takes -1 as endless and rejects other negative values.
            var deadline = DateTime.UtcNow + Patience;
            foreach (var p in new[] { a, b })
                Assert.True(p.WaitForExit(Math.Max(1, (int)(deadline - DateTime.UtcNow).TotalMilliseconds)), "the games finished their scripts");
            for (int i = 0; i < 2; i++)
            {
                // The order matches logs, so a failing game is reported with its own output.
                var p = i == 0 ? a : b;
                Assert.True(p.ExitCode == 0, await logs[i].Item1 + await logs[i].Item2);
            }
        }
        finally
        {
            // After a failure one game may still be waiting for a marker that will not come, so it
            // is killed with its child processes.
            foreach (var p in new[] { a, b }) if (!p.HasExited) p.Kill(true);
        }

        // Both list the same two racers in the same order with the same winning time.
        var first = File.ReadAllText(Sync("alice-first"));
        Assert.Equal(first, File.ReadAllText(Sync("bruno-first")));
        Assert.Equal(File.ReadAllText(Sync("alice-second")), File.ReadAllText(Sync("bruno-second")));
        Assert.Equal(File.ReadAllText(Sync("alice-time")), File.ReadAllText(Sync("bruno-time")));
        // The saved row can carry markup and zero-width spaces, which have to go before the name
        // is compared.
        bool aliceWon = RichText.Strip(first).Replace("\u200B", "") == "Alice";
        // First place pays 300 and second 150. If Alice won she holds 500 + 300 = 800 and Bruno
        // 500 + 150 = 650; otherwise the two are swapped.
        Assert.Equal(StartCoins + (aliceWon ? 300 : 150), Coins(alice));
        Assert.Equal(StartCoins + (aliceWon ? 150 : 300), Coins(bruno));

        // The screens show what they should: the lobby's two rows, the chat line, the result panel.
        foreach (var name in new[] { "01-online-options", "02-lobby-two-rows", "03-waiting", "04-race-a", "05-chat", "06-results-alice", "06-results-bruno" })
        {
            var png = PngImage.Load(Shot(name));
            Assert.Equal((1280, 720), (png.Width, png.Height));
            // A screen of a single colour would count 1.
            Assert.True(png.DistinctColours(0, 0, 1280, 720) > 20, $"{name} is more than a flat screen");
        }
    }

    /// <summary>
    /// Reads the balance from the game's own preference file, so it is called after that process
    /// has ended.
    /// </summary>
    static int Coins(DesktopProcess game)
    {
        using var prefs = PreferenceFile.Open(Path.Combine(game.DataDir, "prefs.db"));
        return prefs.GetInt(PPConst.Coins);
    }

    /// <summary>
    /// The host's game starts the room server of this computer in the background (its server entry names this
    /// computer, on a port of the test's own); the guest plays on that server by address, as a LAN player would.
    /// The host quits a few seconds into the race: the guest hears of it, finishes, gets the result and is paid for
    /// a race of one, and the background server ends by itself once its room is gone.
    /// </summary>
    [Fact]
    public async Task HostQuitsMidRace_the_guest_finishes_is_paid_and_the_background_server_then_ends()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Run the tests under xvfb-run.");
        int port = FreePort();
        Seed(alice, "Alice", "localhost:" + port);
        Seed(bruno, "Bruno", "127.0.0.1:" + port);
        var aliceScript = Script("alice",
            $"click {MainMenuNames.MainPlayButton}", $"click {MapMenuNames.OnlineButton}", $"wait {LobbyNames.CreateRoomButton}",
            $"click {LobbyNames.CreateRoomButton}", $"wait {LobbyNames.RoomPropsText}", $"save {LobbyNames.RoomPropsText} {Sync("room")}",
            $"waitfile {Sync("bruno-in")}", "sleep 1", $"click {LobbyNames.ReadyButton}", $"waitfile {Sync("bruno-ready")}",
            $"wait {LobbyNames.StartGameButton}", $"click {LobbyNames.StartGameButton}",
            "scene Map1", "autopilot", $"wait {RaceHudNames.LapText}", "sleep 8", "quit");
        // The guest goes online once the host's game (and so its server) is up, as on a LAN.
        var brunoScript = Script("bruno", $"waitfile {Sync("room")}",
            $"click {MainMenuNames.MainPlayButton}", $"click {MapMenuNames.OnlineButton}", $"wait {LobbyNames.PrivateRoomInput}", $"typefile {LobbyNames.PrivateRoomInput} {Sync("room")}",
            $"click {LobbyNames.JoinPrivateButton}", $"wait {LobbyNames.ReadyButton}", $"touch {Sync("bruno-in")}", "sleep 1", $"click {LobbyNames.ReadyButton}", "sleep 1",
            $"touch {Sync("bruno-ready")}", "scene Map1", "autopilot",
            $"wait {OnlineHudNames.NotificationPopup}", $"save {OnlineHudNames.NotificationText} {Sync("bruno-notice")}", $"shot {Shot("07-host-left")}",
            $"wait {OnlineHudNames.OnlineFinishPanel}", "sleep 1", $"shot {Shot("08-results-after-host-left")}",
            $"save {RaceHudNames.RowName}0 {Sync("bruno-first")}", "quit");

        string[] common = ["--width", "1280", "--height", "720", "--scene", "Main Menu", "--ads", "fill=0,consent=never,permissions=granted"];
        using var a = alice.Start([.. common, "--script", aliceScript]);
        using var b = bruno.Start([.. common, "--script", brunoScript]);
        var logs = new[] { a, b }.Select(p => (p.StandardOutput.ReadToEndAsync(), p.StandardError.ReadToEndAsync())).ToArray();
        int? serverPid = null;
        try
        {
            var deadline = DateTime.UtcNow + Patience;
            Assert.True(a.WaitForExit(Math.Max(1, (int)(deadline - DateTime.UtcNow).TotalMilliseconds)), "the host quit");
            if (a.ExitCode != 0)
            {
                // The guest's side of the story too.
                b.Kill(true);
                Assert.Fail(await logs[0].Item1 + await logs[0].Item2 + "\n--- the guest:\n" + await logs[1].Item1 + await logs[1].Item2);
            }
            serverPid = BackgroundServerPid(alice);
            Assert.True(serverPid is int pid && Running(pid), "the background server outlives the host's game");
            Assert.True(b.WaitForExit(Math.Max(1, (int)(deadline - DateTime.UtcNow).TotalMilliseconds)), "the guest finished its script");
            Assert.True(b.ExitCode == 0, await logs[1].Item1 + await logs[1].Item2);

            Assert.Equal("Alice" + OnlineMode.LeftSuffix, File.ReadAllText(Sync("bruno-notice")));
            Assert.Equal("Bruno", RichText.Strip(File.ReadAllText(Sync("bruno-first"))).Replace("\u200B", ""));
            Assert.Equal(StartCoins + MultiPlayerGameManager.Reward(1, 1), Coins(bruno));
            Assert.Equal(StartCoins, Coins(alice));

            // Nobody is left: the guest's kept slot, then the empty room, expire, and the server ends by itself.
            var ends = DateTime.UtcNow + TimeSpan.FromMinutes(3);
            while (Running(serverPid!.Value) && DateTime.UtcNow < ends) await Task.Delay(500);
            Assert.False(Running(serverPid.Value), "the background server ended once its room was gone");
        }
        finally
        {
            foreach (var p in new[] { a, b }) if (!p.HasExited) p.Kill(true);
            if ((serverPid ?? BackgroundServerPid(alice)) is int pid && Running(pid))
                using (var left = Process.GetProcessById(pid)) left.Kill();
        }
        foreach (var name in new[] { "07-host-left", "08-results-after-host-left" })
            Assert.True(PngImage.Load(Shot(name)).DistinctColours(0, 0, 1280, 720) > 20, $"{name} is more than a flat screen");
    }

    /// <summary>The background server names itself in the log it keeps in the data folder of the game that started it.</summary>
    static int? BackgroundServerPid(DesktopProcess game)
    {
        var log = Path.Combine(game.DataDir, Desktop.LocalRoomServer.LogFileName);
        if (!File.Exists(log)) return null;
        using var reader = new StreamReader(new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        var match = System.Text.RegularExpressions.Regex.Match(reader.ReadToEnd(), @"Room server (\d+) serves");
        return match.Success ? int.Parse(match.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) : null;
    }

    static bool Running(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException) { return false; }
    }
}
