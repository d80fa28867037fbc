/*
 * Submits replays to the leaderboard service, by direct call, over HTTP to a room server in this
 * process, and to the game's background server in a child process. One AI-driven race is recorded
 * on first use and shared; most bad cases are altered copies of it, so the recording itself stays
 * unchanged. Each test has its own folder, SQLite file and service, made in the constructor and
 * removed in Dispose. Two small verifiers serve special cases: one counts how often a replay is
 * driven, the other blocks so that the queue fills up.
 */
using LapRacer.Engine;
using LapRacer.Game.Kit;
using LapRacer.Game.Platform.Desktop;
using LapRacer.Game.Progression;
using LapRacer.Game.Race;
using LapRacer.Game.Replays;
using LapRacer.Game.TimeTrial;
using LapRacer.Net;
using LapRacer.Server;
using LapRacer.Tests.Shared;
using LapRacer.Vehicles;

namespace LapRacer.EndToEnd.Tests;

/// <summary>
/// The node's leaderboard with the game's own verifier and a real SQLite file: a time is kept only when its replay,
/// driven again headless, gives exactly that time; everything else is refused with its reason.
/// </summary>
public class LeaderboardTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "lapracer-board-" + Guid.NewGuid().ToString("N"));
    readonly SqliteLeaderboardStore store;
    readonly LeaderboardService board;

    public LeaderboardTests()
    {
        Directory.CreateDirectory(dir);
        store = new SqliteLeaderboardStore(Path.Combine(dir, "board.db"));
        board = new LeaderboardService(store, new TimeTrialVerifier());
    }

    public void Dispose()
    {
        // The service goes before the store it writes to, and the store before the folder that
        // holds its file.
        board.Dispose();
        store.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the field is static to keep
    /// one recording for them all. Lazy runs the recording once, and if it throws, later uses get
    /// the same exception.
    /// </summary>
    static readonly Lazy<ReplayFile> race = new(() => AiTimeTrial.Record("Ada"));

    [Fact]
    public async Task A_proven_time_is_kept_ranked_and_its_ghost_can_be_downloaded()
    {
        var replay = race.Value;
        var bytes = ReplayCodec.Write(replay);
        var verdict = await board.Submit(bytes);
        Assert.True(verdict.Accepted, verdict.Reason);
        // The track is 0 because Record was called without a map.
        Assert.Equal((0, "Ada", replay.Drivers[0].RaceSteps), (verdict.Track, verdict.Player, verdict.RaceSteps));
        Assert.Equal([new LeaderboardEntry("Ada", replay.Drivers[0].RaceSteps)], board.Top(0));
        Assert.Equal(1, board.RankOf(0, "Ada"));
        Assert.Null(board.RankOf(0, "Bo"));
        Assert.Equal(bytes, board.Ghost(0, "Ada"));
        Assert.Empty(board.Top(1));

        // A slower time of the same player leaves the best where it is; a faster one of another goes ahead of it.
        Assert.False(store.Offer(0, "Ada", replay.Drivers[0].RaceSteps + 50, [1]));
        Assert.True(store.Offer(0, "Bo", replay.Drivers[0].RaceSteps - 1, [2]));
        Assert.Equal(["Bo", "Ada"], board.Top(0).Select(e => e.Player));
        Assert.Equal(2, board.RankOf(0, "Ada"));
        // Still the submitted bytes, not the [1] offered with the slower time: a refused offer
        // must leave the ghost alone too.
        Assert.Equal(bytes, board.Ghost(0, "Ada"));
    }

    /// <summary>
    /// Each case has a label, a function that turns the good race into bytes, and a part of the
    /// expected reason. Because it is a function, listing the cases does not record the race; that
    /// waits until a case runs.
    /// </summary>
    public static TheoryData<string, Func<ReplayFile, byte[]>, string> Cheats => new()
    {
        // One step's steering pulled the other way: the car drives another race, which misses a mark or the finish.
        { "one input changed", r => ReplayCodec.Write(r with { Drivers = [r.Drivers[0] with { Steps = Changed(r.Drivers[0].Steps, r.Drivers[0].StartStep + 400) }] }), "The replay claims 2:" },
        { "the time edited", r => ReplayCodec.Write(r with { Drivers = [r.Drivers[0] with { LapSteps = [.. r.Drivers[0].LapSteps.SkipLast(1), r.Drivers[0].LapSteps[^1] - 25] }] }), "claims 2:" },
        { "another simulation", r => ReplayCodec.Write(r with { SimulationVersion = SimulationVersion.Current + 1 }), $"simulation version {SimulationVersion.Current + 1}" },
        // Full throttle on the grid, while the countdown holds every car: no player's input does that.
        { "impossible inputs", r => ReplayCodec.Write(r with { Drivers = [r.Drivers[0] with { Steps = [new StepControls(1f, 0f, 0f, 0f, false), .. r.Drivers[0].Steps.Skip(1)] }] }), "no player can give" },
        { "too few laps", r => ReplayCodec.Write(r with { Laps = 1 }), "3 laps" },
        { "over the size cap", r => [.. ReplayCodec.Write(r), .. new byte[64 * 1024]], "up to 64 KB" },
        { "not a replay", _ => "hello"u8.ToArray(), "not a LapRacer replay" },
    };

    /// <summary>
    /// Returns a copy with the steering of one step replaced by full lock to the other side, so the
    /// shared race keeps its own steps. A steer of 0.3 becomes -1, while zero or -0.3 becomes 1, so
    /// the value changes whatever it was. The index must lie within the steps; callers pass the
    /// start step plus 400, which is after the countdown.
    /// </summary>
    static StepControls[] Changed(IReadOnlyList<StepControls> steps, int at)
    {
        var copy = steps.ToArray();
        copy[at] = new StepControls(copy[at].Throttle, copy[at].Brake, copy[at].Steer > 0 ? -1f : 1f, copy[at].Handbrake, true);
        return copy;
    }

    [Theory, MemberData(nameof(Cheats))]
    public async Task A_replay_that_does_not_prove_its_time_is_refused_with_the_reason(string cheat, Func<ReplayFile, byte[]> make, string reason)
    {
        var verdict = await board.Submit(make(race.Value));
        Assert.False(verdict.Accepted, cheat);
        Assert.True(verdict.Reason.Contains(reason), $"{cheat}: {verdict.Reason}");
        // The store is new for each case, so an empty track shows that this refusal wrote nothing.
        Assert.Empty(board.Top(0));
    }

    [Fact]
    public async Task Over_HTTP_beside_the_health_page_a_proven_time_is_ranked_and_a_cheat_hears_why()
    {
        // With both ports 0 the system picks free ones, and HealthPort on the running server gives
        // the number to call. The leaderboard is served on that same port.
        using var server = new RoomServer(new RoomServerOptions
        {
            Port = 0, HealthPort = 0, BindAddress = System.Net.IPAddress.Loopback, NodeId = "board", Log = _ => { }, Leaderboard = board,
        });
        // The answer to a submission comes only after the server has driven the replay again,
        // hence the long timeout.
        using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{server.HealthPort}/"), Timeout = TimeSpan.FromMinutes(2) };
        var replay = race.Value;

        // Only the claimed finish is edited, 25 steps earlier; the inputs still drive the real
        // time, so the claim and the drive disagree.
        var cheat = replay with { Drivers = [replay.Drivers[0] with { LapSteps = [.. replay.Drivers[0].LapSteps.SkipLast(1), replay.Drivers[0].LapSteps[^1] - 25] }] };
        var refused = await http.PostAsync("leaderboard", new ByteArrayContent(ReplayCodec.Write(cheat)));
        Assert.Equal(422, (int)refused.StatusCode);
        Assert.Contains("The replay claims", await refused.Content.ReadAsStringAsync());
        // 200 KB is over the size cap, which has a status of its own: 413, where a replay that
        // fails its check gets 422.
        var huge = await http.PostAsync("leaderboard", new ByteArrayContent(new byte[200 * 1024]));
        Assert.Equal(413, (int)huge.StatusCode);

        var bytes = ReplayCodec.Write(replay);
        var kept = await http.PostAsync("leaderboard", new ByteArrayContent(bytes));
        Assert.Equal(200, (int)kept.StatusCode);
        // Rank 1 also shows that the refused submissions before it left no entry behind.
        Assert.Equal($"{{\"track\":0,\"player\":\"Ada\",\"steps\":{replay.Drivers[0].RaceSteps},\"rank\":1}}", await kept.Content.ReadAsStringAsync());
        Assert.Equal($"{{\"track\":0,\"top\":[{{\"player\":\"Ada\",\"steps\":{replay.Drivers[0].RaceSteps}}}],\"rank\":1}}", await http.GetStringAsync("leaderboard/0?player=Ada"));
        Assert.Equal(bytes, await http.GetByteArrayAsync("leaderboard/0/ghost?player=Ada"));
        Assert.Equal(404, (int)(await http.GetAsync("leaderboard/0/ghost?player=Nobody")).StatusCode);
    }

    // Files that read but are no time trial a server should drive, or claim more driving than one can take.
    public static TheoryData<string, Func<ReplayFile, ReplayFile>, string> Absurd => new()
    {
        { "hours of held throttle in a few KB", r => Shifted(r, 0, 150_000), "proves times up to 10:00.000" },
        { "a long drive after the finish", r => r with { Drivers = [r.Drivers[0] with { Steps = [.. r.Drivers[0].Steps, .. Enumerable.Repeat(r.Drivers[0].Steps[^1], 100_000)] }] }, "100000 steps after its finish" },
        { "an hour on the grid", r => Shifted(r, 180_000 - r.Drivers[0].Steps.Count, 0), "on the grid" },
        { "more laps than the race has", r => r with { Drivers = [r.Drivers[0] with { LapSteps = [.. r.Drivers[0].LapSteps, r.Drivers[0].LapSteps[^1]] }] }, "marks 4 laps of a 3-lap race" },
        { "four drivers", r => r with { Drivers = [.. Enumerable.Repeat(r.Drivers[0], 4)] }, "one driver over 3 laps" },
        { "an offline race", r => r with { Kind = ReplayKind.Race, Race = new ReplayRaceSetup { Opponents = 5 } }, "one driver over 3 laps" },
        { "a track out of range", r => r with { Map = 99 }, "track (99) is out of range" },
        { "a car out of range", r => r with { Drivers = [r.Drivers[0] with { Car = 99 }] }, "car (99) is out of range" },
        { "laps out of range", r => r with { Laps = 100 }, "lap count (100) is out of range" },
    };

    // The same race with `grid` idle steps before it and its last lap `slower` steps later, the car held on the throttle.
    static ReplayFile Shifted(ReplayFile r, int grid, int slower)
    {
        // Steps, start, checkpoints, laps and resets share one step count, so padding in front
        // must move them all by the same amount or the file would contradict itself. Padding at
        // the end moves only the finish.
        var d = r.Drivers[0];
        var last = d.Steps[^1];
        // Example: laps ending at 1000, 2000 and 3000 with grid 0 and slower 150,000 become 1000,
        // 2000 and 153,000. For the hour on the grid, the padding is 180,000 less the steps
        // already there, so the total is exactly 180,000. Keyframes are dropped rather than moved.
        return r with
        {
            Drivers = [d with
            {
                Steps = [.. Enumerable.Repeat(d.Steps[0], grid), .. d.Steps, .. Enumerable.Repeat(last, slower)],
                StartStep = d.StartStep + grid,
                Checkpoints = [.. d.Checkpoints.Select(c => c + grid)],
                LapSteps = [.. d.LapSteps.SkipLast(1).Select(l => l + grid), d.LapSteps[^1] + grid + slower],
                Keyframes = [],
                Resets = [.. d.Resets.Select(x => x with { Step = x.Step + grid })],
            }],
        };
    }

    /// <summary>
    /// Wraps the real verifier and counts full drives only; a Precheck is passed on uncounted.
    /// </summary>
    sealed class CountingVerifier : ITimeTrialVerifier
    {
        readonly TimeTrialVerifier real = new();
        public int drives;
        /// <summary>
        /// Must be forwarded explicitly: the interface has a Precheck of its own, as HeldVerifier
        /// shows by leaving it out, and without this line that one would be used instead of the
        /// real check.
        /// </summary>
        public TimeTrialVerdict? Precheck(byte[] replay) => real.Precheck(replay);
        public TimeTrialVerdict Verify(byte[] replay)
        {
            // Interlocked because the service may call the verifier from another thread than the
            // test's.
            Interlocked.Increment(ref drives);
            return real.Verify(replay);
        }
    }

    [Theory, MemberData(nameof(Absurd))]
    public async Task Over_HTTP_an_absurd_replay_that_reads_is_refused_before_the_server_drives_it(string what, Func<ReplayFile, ReplayFile> make, string reason)
    {
        var counting = new CountingVerifier();
        // Uses the test's store but its own verifier, so the count covers this case's submission
        // alone.
        using var checking = new LeaderboardService(store, counting);
        using var server = new RoomServer(new RoomServerOptions
        {
            Port = 0, HealthPort = 0, BindAddress = System.Net.IPAddress.Loopback, NodeId = "absurd", Log = _ => { }, Leaderboard = checking,
        });
        using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{server.HealthPort}/"), Timeout = TimeSpan.FromMinutes(2) };
        var bytes = ReplayCodec.Write(make(race.Value));
        // Under the size cap: only reading it can tell.
        Assert.True(bytes.Length <= checking.MaxReplayBytes, $"{what}: {bytes.Length} bytes");

        var refused = await http.PostAsync("leaderboard", new ByteArrayContent(bytes));
        var answer = await refused.Content.ReadAsStringAsync();
        Assert.True((int)refused.StatusCode == 422, $"{what}: {refused.StatusCode} {answer}");
        Assert.True(answer.Contains(reason), $"{what}: {answer}");
        // A replay refused after a drive would answer 422 as well, so only the count proves that
        // the refusal came from the precheck.
        Assert.Equal(0, counting.drives);
        Assert.Empty(checking.Top(0));
    }

    [Fact]
    public async Task The_games_background_room_server_keeps_proven_times_in_its_folder_and_refuses_a_tampered_one()
    {
        int port;
        // The child is told its port on the command line, so a free one has to be known
        // beforehand. The listener gets one from the system and is closed at the end of this
        // block, which frees the port for the child.
        using (var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        }
        var folder = Path.Combine(dir, "server");
        var psi = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // With this test as its parent it serves until killed below, however slowly the machine runs.
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "LapRacer.dll"), Desktop.LocalRoomServer.Option, port.ToString(System.Globalization.CultureInfo.InvariantCulture),
                     Desktop.LocalRoomServer.ParentOption, Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", folder })
            psi.ArgumentList.Add(a);
        using var server = System.Diagnostics.Process.Start(psi)!;
        try
        {
            using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{port}/"), Timeout = TimeSpan.FromMinutes(2) };
            // Asks every 200 ms for up to a minute, and stops early if the child has exited, since
            // it could no longer answer.
            var up = DateTime.UtcNow + TimeSpan.FromMinutes(1);
            while (!await Answers(http) && DateTime.UtcNow < up && !server.HasExited) await Task.Delay(200);
            Assert.True(await Answers(http), "the background server's page answers");

            var replay = race.Value;
            var tampered = ReplayCodec.Write(replay with { Drivers = [replay.Drivers[0] with { Steps = Changed(replay.Drivers[0].Steps, replay.Drivers[0].StartStep + 400) }] });
            var refused = await http.PostAsync("leaderboard", new ByteArrayContent(tampered));
            Assert.Equal(422, (int)refused.StatusCode);
            Assert.Contains("The replay claims", await refused.Content.ReadAsStringAsync());

            var kept = await http.PostAsync("leaderboard", new ByteArrayContent(ReplayCodec.Write(replay)));
            Assert.Equal(200, (int)kept.StatusCode);
            Assert.Equal($"{{\"track\":0,\"top\":[{{\"player\":\"Ada\",\"steps\":{replay.Drivers[0].RaceSteps}}}],\"rank\":1}}", await http.GetStringAsync("leaderboard/0?player=Ada"));
        }
        finally
        {
            // The child does not end by itself while this test process lives, so it is killed even
            // when an assertion failed. Waiting for the exit makes sure it has let go of the
            // database before the file is opened below.
            if (!server.HasExited) server.Kill();
            await server.WaitForExitAsync();
        }
        // Reading the file after the server is gone shows that the time reached the disk, and that
        // the tampered replay did not.
        using var file = new SqliteLeaderboardStore(Path.Combine(folder, Desktop.LocalRoomServer.LeaderboardFileName));
        Assert.Equal([new LeaderboardEntry("Ada", race.Value.Drivers[0].RaceSteps)], file.Top(0, 10));
    }

    /// <summary>
    /// A refused connection, as happens while the server is still starting, counts as "not yet".
    /// Only HttpRequestException is caught; anything else ends the test.
    /// </summary>
    static async Task<bool> Answers(HttpClient http)
    {
        try { return (await http.GetAsync("health")).IsSuccessStatusCode; }
        catch (HttpRequestException) { return false; }
    }

    [Fact]
    public async Task A_server_without_a_verifier_refuses_submissions_with_the_reason()
    {
        // No Leaderboard is set, so both submitting and reading answer 501.
        using var server = new RoomServer(new RoomServerOptions { Port = 0, HealthPort = 0, BindAddress = System.Net.IPAddress.Loopback, NodeId = "plain", Log = _ => { } });
        using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{server.HealthPort}/") };
        // Three bytes are no replay, yet the answer is 501 and not 422: the missing verifier is
        // reported before the content matters.
        var refused = await http.PostAsync("leaderboard", new ByteArrayContent([1, 2, 3]));
        Assert.Equal(501, (int)refused.StatusCode);
        Assert.Equal("{\"error\":\"This server does not check times.\"}", await refused.Content.ReadAsStringAsync());
        Assert.Equal(501, (int)(await http.GetAsync("leaderboard/0")).StatusCode);
    }

    /// <summary>
    /// Holds every Verify call until the test hands out a permit, so submissions pile up behind the
    /// first. The two-minute limit keeps a failed test from blocking the service for good. The
    /// verdict is a refusal either way.
    /// </summary>
    sealed class HeldVerifier : ITimeTrialVerifier
    {
        public readonly SemaphoreSlim release = new(0);
        public TimeTrialVerdict Verify(byte[] replay)
        {
            release.Wait(TimeSpan.FromMinutes(2));
            return TimeTrialVerdict.Refused("held");
        }
    }

    [Fact]
    public async Task A_flood_of_submissions_past_the_queue_is_turned_away_at_once()
    {
        var held = new HeldVerifier();
        using var busy = new LeaderboardService(store, held, new LeaderboardLimits { MaxQueued = 3 });
        // One on the verifier, three waiting: the fifth finds the queue full.
        var pending = Enumerable.Range(0, 4).Select(_ => busy.Submit([1])).ToList();
        // Gives the service time to move the first submission from the queue to the verifier, so
        // that the other three fill the queue.
        await Task.Delay(200);
        var late = Enumerable.Range(0, 3).Select(_ => busy.Submit([1])).ToList();
        // While the verifier is held, only submissions that were turned away can be complete.
        // Waiting for all of them here would block until the permits are released.
        var turnedAway = await Task.WhenAll(late.Where(t => t.IsCompleted));
        Assert.NotEmpty(turnedAway);
        Assert.All(turnedAway, v => Assert.Contains("busy", v.Reason));
        // Ten permits cover all seven submissions, however many of them got into the queue.
        held.release.Release(10);
        foreach (var v in await Task.WhenAll(pending.Concat(late))) Assert.False(v.Accepted);
    }
}
