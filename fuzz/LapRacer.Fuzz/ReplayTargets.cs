using LapRacer.Engine;
using LapRacer.Game.Replays;
using LapRacer.Game.TimeTrial;
using LapRacer.Net;
using LapRacer.Server;

namespace LapRacer.Fuzz;

/// <summary>
/// What reads a replay from a stranger must hold to: the decoder gives a replay or a <see cref="ReplayFormatException"/>
/// and nothing else, and what it gives writes again and reads back to the same bytes; the ghost folder passes over
/// any file it cannot race; the leaderboard queues for driving only a finished time trial short enough to drive.
/// </summary>
static class ReplayTargets
{
    public static void Replay(byte[] data)
    {
        ReplayFile file;
        try { file = ReplayCodec.Read(data); }
        catch (ReplayFormatException) { return; }
        var bytes = ReplayCodec.Write(file);
        if (!ReplayCodec.Write(ReplayCodec.Read(bytes)).AsSpan().SequenceEqual(bytes)) throw new InvalidOperationException("a replay that was read, written again, does not read back the same");
    }

    static readonly Lazy<string> ghostFile = new(() =>
    {
        _ = new GameHost(Path.Combine(Path.GetTempPath(), "lapracer-fuzz-ghosts-" + Environment.ProcessId));
        Log.ConsoleEnabled = false;
        Directory.CreateDirectory(GhostFiles.FolderPath);
        return Path.Combine(GhostFiles.FolderPath, "friend" + GhostFiles.Extension);
    });

    public static void Ghost(byte[] data)
    {
        File.WriteAllBytes(ghostFile.Value, data);
        for (int map = 0; map < 2; map++) GhostFiles.FastestFor(map);
    }

    static readonly Lazy<(LeaderboardService service, ScreenedOnly verifier)> board = new(() =>
    {
        var verifier = new ScreenedOnly();
        return (new LeaderboardService(new NoStore(), verifier, new LeaderboardLimits { MaxQueued = 1 }), verifier);
    });

    public static void Board(byte[] data)
    {
        var (service, verifier) = board.Value;
        var verdict = service.Submit(data).GetAwaiter().GetResult();
        if (verdict.Accepted) throw new InvalidOperationException("a replay nobody drove was accepted");
        if (verifier.fault is { } fault) throw new InvalidOperationException(fault);
    }

    // Drives nothing: says whether what reached it is a replay the server may drive.
    sealed class ScreenedOnly : ITimeTrialVerifier
    {
        readonly TimeTrialVerifier real = new();
        public volatile string? fault;

        public TimeTrialVerdict? Precheck(byte[] replay) => real.Precheck(replay);

        public TimeTrialVerdict Verify(byte[] replay)
        {
            var file = ReplayCodec.Read(replay);
            var d = file.Drivers[0];
            if (file.Drivers.Count != 1 || d.StartStep > TimeTrialVerifier.MaxStartStep || d.RaceSteps > TimeTrialVerifier.MaxRaceSteps
                || d.Steps.Count > d.LapSteps[^1] + TimeTrialVerifier.MaxStepsAfterFinish)
                fault = $"a replay of {d.Steps.Count} steps, {file.Drivers.Count} drivers, was queued to be driven";
            return TimeTrialVerdict.Refused("not driven while fuzzing");
        }
    }

    sealed class NoStore : ILeaderboardStore
    {
        public bool Offer(int track, string player, int raceSteps, byte[] replay) => false;
        public IReadOnlyList<LeaderboardEntry> Top(int track, int count) => [];
        public int? RankOf(int track, string player) => null;
        public byte[]? Replay(int track, string player) => null;
    }
}
