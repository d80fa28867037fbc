/*
 * Plays the leaderboard's whole path in one process, with the game and a RoomServer talking over
 * loopback. The server has to run before the menu is made, because MenuFixture's seed writes its
 * port into the preferences. The game moves only when its host is stepped, while the server
 * answers on its own threads, so the tests wait through Until. The using declarations dispose in
 * reverse order: menu and server go before the board and the store they work on.
 */
using System.Diagnostics;
using System.Net;
using LapRacer.Engine;
using LapRacer.Game.Menus;
using LapRacer.Game.Online;
using LapRacer.Game.Race;
using LapRacer.Game.Replays;
using LapRacer.Game.Tests.Menus;
using LapRacer.Game.TimeTrial;
using LapRacer.Game.Tracks;
using LapRacer.Net;
using LapRacer.Server;

namespace LapRacer.Game.Tests;

/// <summary>
/// The game's side of the leaderboard against a real node on loopback: a finished time trial is sent and its rank
/// shown, the track's board lists the top times and the player's rank, a top ghost is downloaded and raced, and a
/// server that cannot answer is named in plain words.
/// </summary>
public class LeaderboardScreenTests : IDisposable
{
    /// <summary>
    /// A folder of its own for each test instance, so no test finds another's database.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "lapracer-board-screen-" + Guid.NewGuid().ToString("N"));

    public LeaderboardScreenTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    // The real verifier drives the race in a host of its own, which cannot run beside this test's.
    sealed class TakesTheClaim : ITimeTrialVerifier
    {
        /// <summary>
        /// Accepts every replay that can be read and takes map, name and time from the file itself.
        /// The time is the first driver's step count.
        /// </summary>
        public TimeTrialVerdict Verify(byte[] replay)
        {
            var file = ReplayCodec.Read(replay);
            return new TimeTrialVerdict(true, "", file.Map, file.PlayerName, file.Drivers[0].RaceSteps);
        }
    }

    /// <summary>
    /// Port 0 lets the system choose a free port, so callers read HealthPort from the running
    /// server. A null board gives a node that does not check times.
    /// </summary>
    static RoomServer Node(LeaderboardService? board) => new(new RoomServerOptions
    {
        Port = 0, HealthPort = 0, BindAddress = IPAddress.Loopback, NodeId = "board", Log = _ => { }, Leaderboard = board,
    });

    // The server answers on its own threads: the frames go on in real time until it has.
    static void Until(GameHost host, Func<bool> done, string what)
    {
        // The limit counts real seconds, not game time. The condition is tested once more after
        // the loop, so one that comes true in the last frame still passes.
        var clock = Stopwatch.StartNew();
        while (!done() && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            host.Step(0.02f);
            // Leaves the server's threads time to work. A pass moves the game by 0.02 s but may
            // take only a few milliseconds, so game time can run ahead of the clock.
            Thread.Sleep(2);
        }
        Assert.True(done(), $"Timed out waiting until {what}.");
    }

    [Fact]
    public void A_finished_time_trial_is_ranked_and_the_board_races_the_top_ghost()
    {
        using var store = new SqliteLeaderboardStore(Path.Combine(dir, "board.db"));
        using var board = new LeaderboardService(store, new TakesTheClaim());
        using var server = Node(board);
        using var menu = new MenuFixture(seed: () => PreferenceStore.SetString(OnlineServerSetting.PrefKey, $"127.0.0.1:{server.HealthPort}"));
        var host = menu.Host;

        var own = TimeTrialDriving.Drive(host, 0, 600f).trial.Replay();
        Assert.True(own.Drivers[0].Finished(TimeTrialScene.Laps));
        Until(host, () => host.Ui.TextOf(TimeTrialNames.BoardText)?.StartsWith("Leaderboard") == true, "the finish box shows the rank");
        Assert.Equal($"Leaderboard: rank 1 on {TrackCatalog.Get(0).Name}", host.Ui.TextOf(TimeTrialNames.BoardText));
        // The store must hold the same step count as the replay, so the rank on screen rests on a
        // saved entry.
        Assert.Equal([new LeaderboardEntry("Racer", own.Drivers[0].RaceSteps)], store.Top(0, 10));

        // A friend two seconds faster.
        var d = own.Drivers[0];
        // At 0.02 s a step, the 100 steps taken off each entry make 2 s. The with expressions
        // build copies and leave the player's own replay as it was.
        var ada = own with { PlayerName = "Ada", Drivers = [d with { LapSteps = d.LapSteps.Select(s => s - 100).ToArray() }] };
        // Goes straight into the store, past the service and its verifier. The replay is stored
        // along with the time because it is the ghost downloaded below.
        Assert.True(store.Offer(0, "Ada", ada.Drivers[0].RaceSteps, ReplayCodec.Write(ada)));

        menu.Load();
        menu.Click(MainMenuNames.MainPlayButton, MapMenuNames.TimeTrialButton);
        Assert.True(menu.Shown(LeaderboardNames.OpenButton), "the time trial's track panel leads to the board");
        menu.Click(LeaderboardNames.OpenButton);
        // Rows count from 0 and ranks from 1, so Row + 1 is the second entry, and waiting for it
        // means that both have arrived.
        Until(host, () => menu.Shown(LeaderboardNames.Row + 1), "the board is loaded");
        Assert.Equal(TrackCatalog.Get(0).Name, menu.Text(LeaderboardNames.TrackName));
        Assert.Equal(("1", "Ada", RaceClock.Format(ada.Drivers[0].RaceSteps * 0.02)),
            (menu.Text(LeaderboardNames.Row + 0 + LeaderboardNames.RankSuffix), menu.Text(LeaderboardNames.Row + 0 + LeaderboardNames.NameSuffix), menu.Text(LeaderboardNames.Row + 0 + LeaderboardNames.TimeSuffix)));
        Assert.Equal(("2", "Racer"), (menu.Text(LeaderboardNames.Row + 1 + LeaderboardNames.RankSuffix), menu.Text(LeaderboardNames.Row + 1 + LeaderboardNames.NameSuffix)));
        // Only two times were stored, so there is no third row.
        Assert.False(menu.Shown(LeaderboardNames.Row + 2));
        Assert.Equal("Your rank: 2", menu.Text(LeaderboardNames.OwnRank));

        menu.Click(LeaderboardNames.Row + 0 + LeaderboardNames.RaceSuffix);
        Until(host, () => SceneManager.GetActiveScene().name == TimeTrialScene.NameOf(0), "the time trial against Ada's ghost starts");
        host.Step(0.02f);
        Assert.Contains("Ghost Ada", EngineObject.FindObjectsOfType<Text>(true).Single(x => x.name == TimeTrialNames.BestText).text);
        // The downloaded ghost is now also the fastest among the game's own files for the track,
        // ahead of the player's race.
        Assert.Equal("Ada", GhostFiles.FastestFor(0)!.PlayerName);
    }

    public static TheoryData<string, string> Troubles => new()
    {
        { "a server that does not check times", "This server does not check times." },
        { "no server at all", "The leaderboard server 127.0.0.1 does not answer." },
    };

    [Theory, MemberData(nameof(Troubles))]
    public void A_board_that_cannot_be_shown_says_why(string trouble, string said)
    {
        // The wording of the case picks the setup: the first starts a node without a board, the
        // other starts none and uses a port where nothing listens.
        var server = trouble.StartsWith("a server") ? Node(null) : null;
        int port = server?.HealthPort ?? ClosedPort();
        try
        {
            using var menu = new MenuFixture(seed: () => PreferenceStore.SetString(OnlineServerSetting.PrefKey, $"127.0.0.1:{port}"));
            menu.Click(MainMenuNames.MainPlayButton, MapMenuNames.TimeTrialButton, LeaderboardNames.OpenButton);
            // Checked straight after the click, before Until runs the frames that replace this
            // text.
            Assert.Equal("Loading the leaderboard…", menu.Text(LeaderboardNames.Status));
            Until(menu.Host, () => menu.Text(LeaderboardNames.Status) != "Loading the leaderboard…", "the board gives up");
            Assert.Equal(said, menu.Text(LeaderboardNames.Status));
            Assert.False(menu.Shown(LeaderboardNames.Row + 0));
            // Back to the track panel, as Esc does.
            menu.Click(LeaderboardNames.BackButton);
            Assert.True(menu.Shown(MapMenuNames.MapSeletionMenuUI));
        }
        finally { server?.Dispose(); }
    }

    /// <summary>
    /// Binds to port 0 to be given a free port, and reads its number while the listener is still
    /// open. The using declaration closes the listener on return, so nothing answers there.
    /// </summary>
    static int ClosedPort()
    {
        using var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
