namespace LapRacer.Game.TimeTrial;

/// <summary>The names of the leaderboard screen's widgets, shared by its builder and the tests.</summary>
public static class LeaderboardNames
{
    /// <summary>On the track panel, in time trial mode only.</summary>
    public const string OpenButton = "LeaderboardButton";
    public const string LeaderboardUI = "LeaderboardUI";
    public const string TrackName = "LeaderboardTrackName";
    public const string PreviousTrackButton = "LeaderboardPreviousTrack", NextTrackButton = "LeaderboardNextTrack";
    /// <summary>Loading, or why the board cannot be shown, over the empty rows.</summary>
    public const string Status = "LeaderboardStatus";
    /// <summary>Row i (from 0) is "LeaderboardRow0"…; its widgets add these: "LeaderboardRow0Name", "LeaderboardRow0Race".</summary>
    public const string Row = "LeaderboardRow", RankSuffix = "Rank", NameSuffix = "Name", TimeSuffix = "Time", RaceSuffix = "Race";
    public const string OwnRank = "LeaderboardOwnRank";
    public const string BackButton = "LeaderboardBackButton";
}
