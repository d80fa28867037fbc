namespace LapRacer.Game.TimeTrial;

/// <summary>The names of the time trial's HUD additions, shared by their builder and the tests.</summary>
public static class TimeTrialNames
{
    public const string SplitText = "TimeTrialSplit";
    public const string BestText = "TimeTrialBest";
    public const string FinishBox = "TimeTrialFinish";
    public const string FinishTitle = "TimeTrialFinishTitle";
    public const string RaceGhostButton = "RaceTheNewGhostButton";
    public const string TryAgainButton = "TimeTrialTryAgainButton";
    public const string ExportGhostButton = "ExportGhostButton";
    public const string WatchReplayButton = "WatchReplayButton";
    public const string WatchBestButton = "WatchBestButton";
    public const string GhostCar = "Ghost";
    /// <summary>The finish box's line with the leaderboard's answer: the rank, or why there is none.</summary>
    public const string BoardText = "TimeTrialBoardText";
}
