namespace LapRacer.Server;

/// <summary>The best proven time trial of each player per track, with the replay that proved it.</summary>
public interface ILeaderboardStore
{
    /// <summary>Keeps the time if it is the player's first on the track or beats their best; true when kept.</summary>
    bool Offer(int track, string player, int raceSteps, byte[] replay);
    /// <summary>The fastest first; equal times in the order they were set.</summary>
    IReadOnlyList<LeaderboardEntry> Top(int track, int count);
    /// <summary>1 for the fastest; players on equal times share a rank. Null without a time on the track.</summary>
    int? RankOf(int track, string player);
    byte[]? Replay(int track, string player);
}

public sealed record LeaderboardEntry(string Player, int RaceSteps);
