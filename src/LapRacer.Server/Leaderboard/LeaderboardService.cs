using System.Runtime.InteropServices;
using System.Threading.Channels;
using LapRacer.Net;

namespace LapRacer.Server;

/// <summary>
/// The time-trial leaderboard of a node: a submitted replay is checked at once (its size, then what the verifier can
/// tell without driving it: damaged, not a time trial, too long), then waits in a short queue
/// for a verifier thread, which drives it again (<see cref="ITimeTrialVerifier"/>) and keeps the time only if the
/// drive gives exactly that time. The threads run below normal priority (niced on Linux) and the queue is bounded,
/// so a flood of submissions is turned away with a reason instead of slowing the rooms' relay threads.
/// </summary>
public sealed class LeaderboardService : IDisposable
{
    readonly ILeaderboardStore store;
    readonly ITimeTrialVerifier verifier;
    readonly LeaderboardLimits limits;
    readonly Channel<(byte[] replay, TaskCompletionSource<TimeTrialVerdict> done)> queue;
    readonly Thread[] workers;

    public LeaderboardService(ILeaderboardStore store, ITimeTrialVerifier verifier, LeaderboardLimits? limits = null)
    {
        this.store = store;
        this.verifier = verifier;
        this.limits = limits ?? new LeaderboardLimits();
        queue = Channel.CreateBounded<(byte[], TaskCompletionSource<TimeTrialVerdict>)>(new BoundedChannelOptions(this.limits.MaxQueued) { SingleWriter = false });
        workers = Enumerable.Range(0, this.limits.Verifiers).Select(i => new Thread(Verify) { Name = "leaderboard-verifier-" + i, IsBackground = true, Priority = ThreadPriority.BelowNormal }).ToArray();
        foreach (var w in workers) w.Start();
    }

    /// <summary>Verifies and, when proven, keeps a time trial; the verdict says why a replay was refused.</summary>
    public Task<TimeTrialVerdict> Submit(byte[] replay)
    {
        if (replay.Length > limits.MaxReplayBytes)
            return Task.FromResult(TimeTrialVerdict.Refused($"The replay is {replay.Length / 1024} KB; this server takes replays up to {limits.MaxReplayBytes / 1024} KB."));
        if (Precheck(replay) is { } refused) return Task.FromResult(refused);
        var done = new TaskCompletionSource<TimeTrialVerdict>(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!queue.Writer.TryWrite((replay, done)))
            return Task.FromResult(TimeTrialVerdict.Refused("The server is busy proving other times; send it again in a minute."));
        return done.Task;
    }

    public int MaxReplayBytes => limits.MaxReplayBytes;

    public IReadOnlyList<LeaderboardEntry> Top(int track) => store.Top(track, limits.TopCount);
    public int? RankOf(int track, string player) => store.RankOf(track, player);
    /// <summary>The replay of a player's best on the track, to race as a ghost.</summary>
    public byte[]? Ghost(int track, string player) => store.Replay(track, player);

    TimeTrialVerdict? Precheck(byte[] replay)
    {
        try { return verifier.Precheck(replay); }
        catch (Exception e) when (e is not OutOfMemoryException) { return TimeTrialVerdict.Refused("The replay could not be read: " + e.Message); }
    }

    void Verify()
    {
        Yield();
        var reader = queue.Reader;
        while (reader.WaitToReadAsync().AsTask().GetAwaiter().GetResult())
        {
            while (reader.TryRead(out var item))
            {
                TimeTrialVerdict verdict;
                try
                {
                    verdict = verifier.Verify(item.replay);
                    if (verdict.Accepted) store.Offer(verdict.Track, verdict.Player, verdict.RaceSteps, item.replay);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    verdict = TimeTrialVerdict.Refused("The replay could not be proven: " + e.Message);
                }
                item.done.SetResult(verdict);
            }
        }
    }

    /// <summary>The nice value of the verifier threads on Linux: any relay thread that wants a core gets it first.</summary>
    public const int Nice = 10;

    // .NET leaves a thread's priority alone on Linux, where the scheduler reads the thread's nice value instead.
    static void Yield()
    {
        if (OperatingSystem.IsLinux()) _ = setpriority(0, gettid(), Nice); // 0: PRIO_PROCESS, which names a thread by its id
    }

    [DllImport("libc")] static extern int setpriority(int which, int who, int prio);
    [DllImport("libc")] static extern int gettid();

    public void Dispose()
    {
        queue.Writer.TryComplete();
        foreach (var w in workers) w.Join();
    }
}

/// <summary>How much a node's leaderboard takes on.</summary>
public sealed record LeaderboardLimits
{
    /// <summary>A three-lap time trial's replay is about 12 KB.</summary>
    public int MaxReplayBytes { get; init; } = 64 * 1024;
    public int MaxQueued { get; init; } = 32;
    /// <summary>Verifier threads; the game's headless simulation runs one race per process at a time.</summary>
    public int Verifiers { get; init; } = 1;
    public int TopCount { get; init; } = 10;
}
