using System.Globalization;
using System.Net;
using System.Net.Sockets;
using LapRacer.Engine;
using LapRacer.Game.Menus;
using LapRacer.Game.Progression;
using LapRacer.Game.Race;
using LapRacer.Game.Replays;
using LapRacer.Game.TimeTrial;
using LapRacer.Server;
using LapRacer.Tests.Shared;

namespace LapRacer.EndToEnd.Tests;

/// <summary>
/// The leaderboard in the real executable under Xvfb, on the room server the game starts itself: a time trial
/// driven by the autopilot is sent at the finish and the finish box shows its rank; then the Leaderboard screen
/// of the time trial's track panel lists it under a faster time already there, whose ghost is downloaded and raced.
/// </summary>
public class LeaderboardWindowTests : IDisposable
{
    static readonly TimeSpan Patience = TimeSpan.FromMinutes(8);

    readonly DesktopProcess game = new();
    readonly ShotFolder shots = new(Path.Combine("lapracer-e2e", "leaderboard-shots"));
    readonly int port = FreePort();

    public void Dispose()
    {
        shots.Dispose();
        game.Dispose();
    }

    void Play(string name, params string[] lines)
    {
        var file = Path.Combine(game.dir, name + ".txt");
        File.WriteAllLines(file, lines);
        // "localhost" is this computer: the game starts its own server there, on a port of this test's.
        using var p = game.Start("--width", "1280", "--height", "720", "--scene", "Main Menu", "--ads", "fill=0,consent=never,permissions=granted",
            "--server", $"localhost:{port}", "--script", file);
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit((int)Patience.TotalMilliseconds)) p.Kill(true);
        Assert.True(p.HasExited && p.ExitCode == 0, $"the {name} script ran to its end: {stdout.Result}{stderr.Result}");
    }

    string Saved(string name) => File.ReadAllText(Path.Combine(game.dir, name)).Trim();

    [Fact]
    public void A_finished_time_trial_is_ranked_on_the_board_and_a_top_ghost_is_downloaded_and_raced()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Run the tests under xvfb-run.");
        Directory.CreateDirectory(game.DataDir);
        using (var prefs = PreferenceFile.Open(Path.Combine(game.DataDir, "prefs.db")))
        {
            prefs.SetInt(PPConst.First, 1);
            prefs.SetInt(PPConst.Privacy, 1);
            prefs.SetString(PPConst.UserName, "Trialist");
            prefs.SetInt(PPConst.Car + 0, 1);
            prefs.SetInt(PPConst.Map + 0, 1);
        }
        // A rival's time already on the board (put there as a faster one than its replay drives), ahead of any the
        // autopilot sets.
        var rival = AiTimeTrial.Record("Ada");
        using (var board = new SqliteLeaderboardStore(Path.Combine(game.DataDir, Desktop.LocalRoomServer.LeaderboardFileName)))
            Assert.True(board.Offer(0, "Ada", 2000 - rival.Drivers[0].StartStep, ReplayCodec.Write(rival)));

        Play("race", $"click {MainMenuNames.MainPlayButton}", $"wait {MapMenuNames.TimeTrialButton}", $"click {MapMenuNames.TimeTrialButton}",
            $"wait {MapMenuNames.MapNextButton}", $"click {MapMenuNames.MapNextButton}", $"scene {TimeTrialScene.NameOf(0)}",
            $"wait {RaceHudNames.StartRaceButton}", $"click {RaceHudNames.StartRaceButton}", "autopilot",
            $"wait {TimeTrialNames.FinishBox}", $"waittext {TimeTrialNames.BoardText} Leaderboard", $"shot {shots.File("01-finish-rank.png")}", $"save {TimeTrialNames.BoardText} {Path.Combine(game.dir, "rank.txt")}", "quit");
        Assert.Equal("Leaderboard: rank 2 on " + Game.Tracks.TrackCatalog.Get(0).Name, Saved("rank.txt"));

        // The server of the first run ends once its game has gone; the next run starts its own on the same board.
        WaitUntilClosed(port);
        Play("board", $"click {MainMenuNames.MainPlayButton}", $"wait {MapMenuNames.TimeTrialButton}", $"click {MapMenuNames.TimeTrialButton}",
            $"wait {LeaderboardNames.OpenButton}", $"click {LeaderboardNames.OpenButton}", $"wait {LeaderboardNames.Row}1", "sleep 0.5",
            $"shot {shots.File("02-board.png")}", $"save {LeaderboardNames.Row}0{LeaderboardNames.NameSuffix} {Path.Combine(game.dir, "first.txt")}",
            $"save {LeaderboardNames.Row}1{LeaderboardNames.NameSuffix} {Path.Combine(game.dir, "second.txt")}", $"save {LeaderboardNames.OwnRank} {Path.Combine(game.dir, "own.txt")}",
            $"click {LeaderboardNames.Row}0{LeaderboardNames.RaceSuffix}", $"scene {TimeTrialScene.NameOf(0)}",
            $"wait {RaceHudNames.StartRaceButton}", $"click {RaceHudNames.StartRaceButton}", "autopilot", "sleep 4",
            $"shot {shots.File("03-racing-the-top-ghost.png")}", $"save {TimeTrialNames.BestText} {Path.Combine(game.dir, "best.txt")}", "quit");
        Assert.Equal(("Ada", "Trialist", "Your rank: 2"), (Saved("first.txt"), Saved("second.txt"), Saved("own.txt")));
        // The HUD names the downloaded ghost, which is kept among the ghost files.
        Assert.Contains("Ghost Ada " + RaceClock.Format(rival.Drivers[0].RaceSteps * 0.02), Saved("best.txt"));
        Assert.Single(Directory.GetFiles(Path.Combine(game.DataDir, GhostFiles.Folder), "*" + GhostFiles.Extension));
    }

    static void WaitUntilClosed(int port)
    {
        for (var end = DateTime.UtcNow.AddSeconds(60); DateTime.UtcNow < end; Thread.Sleep(250))
        {
            try
            {
                using var tcp = new TcpClient();
                tcp.Connect(IPAddress.Loopback, port);
            }
            catch (SocketException) { return; }
        }
        Assert.Fail($"the first run's server still serves port {port}");
    }

    // The game's server takes the same number for UDP and its page's TCP port.
    static int FreePort()
    {
        for (int attempt = 0; ; attempt++)
        {
            using var udp = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            udp.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            int port = ((IPEndPoint)udp.LocalEndPoint!).Port;
            try
            {
                var tcp = new TcpListener(IPAddress.Loopback, port);
                tcp.Start();
                tcp.Stop();
                return port;
            }
            catch (SocketException) when (attempt < 50) { }
        }
    }
}
