using LapRacer.Server;

namespace LapRacer.Net.Tests.Leaderboard;

/// <summary>Where a node's verifications run: on threads of their own that give way to the rest of the node.</summary>
public class LeaderboardServiceTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "lapracer-service-" + Guid.NewGuid().ToString("N"));

    public LeaderboardServiceTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    // Says which thread it ran on and that thread's nice value, as the kernel has it.
    sealed class Looking : ITimeTrialVerifier
    {
        public (string? thread, int nice) seen;

        public TimeTrialVerdict Verify(byte[] replay)
        {
            var stat = File.ReadAllText("/proc/thread-self/stat");
            // The fields after the thread's name, which is in brackets: state is the first, nice the seventeenth.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            seen = (Thread.CurrentThread.Name, int.Parse(fields[16]));
            return TimeTrialVerdict.Refused("looked");
        }
    }

    [Fact]
    public async Task Verifications_run_on_a_verifier_thread_that_any_other_thread_comes_before()
    {
        if (!OperatingSystem.IsLinux()) return;
        var looking = new Looking();
        using var store = new SqliteLeaderboardStore(Path.Combine(dir, "board.db"));
        using var board = new LeaderboardService(store, looking);
        Assert.Equal("looked", (await board.Submit([1])).Reason);
        Assert.Equal(("leaderboard-verifier-0", LeaderboardService.Nice), looking.seen);
    }
}
