namespace LapRacer.Game.Race;

/// <summary>
/// The names of the race screens' widgets, written once for the offline and online HUD builders, the race's code
/// and the tests that find the widgets. The two HUDs share a name where they show the same thing. The values are
/// the ones the game's rules fix; each constant is named as its value.
/// </summary>
public static class RaceHudNames
{
    public const string RaceCanvas = "RaceCanvas";
    public const string LapPanel = "LapPanel";
    public const string LapText = "LapText";
    public const string PosText = "PosText";
    public const string LapTimeText = "LapTimeText";
    public const string RaceTimeText = "RaceTimeText";
    public const string BestLapText = "BestLapText";
    public const string SpeedText = "SpeedText";
    public const string PauseButton = "PauseButton";
    public const string ChangeControls = "ChangeControls";
    public const string RepairButton = "RepairButton";
    public const string WrongWayPopUp = "WrongWayPopUp";
    public const string CountdownText = "CountdownText";

    public const string ControlsOverlay = "ControlsOverlay";
    /// <summary>The controls list's key cells are this and the row's index: "Keys0", "Keys1"…</summary>
    public const string Keys = "Keys";
    public const string ControlsCloseButton = "ControlsCloseButton";

    public const string StartMenu = "StartMenu";
    public const string StartRaceButton = "StartRaceButton";
    public const string StartControlsButton = "StartControlsButton";
    public const string PauseMenu = "PauseMenu";
    public const string ResumeButton = "ResumeButton";
    public const string RestartMenuButton = "RestartMenuButton";
    public const string PauseControlsButton = "PauseControlsButton";
    public const string RestartMenu = "RestartMenu";
    public const string RestartButton = "RestartButton";
    public const string RestartNoButton = "RestartNoButton";

    public const string FinishPanel = "FinishPanel";
    /// <summary>A results row's cells are these and the row's index: "RowLabel0", "RowName0", "RowTime0", "RowReward0"…</summary>
    public const string RowLabel = "RowLabel", RowName = "RowName", RowTime = "RowTime", RowReward = "RowReward";
    public const string PlaceText = "PlaceText";
    public const string RemarkText = "RemarkText";
    public const string DoubleRewardButton = "DoubleRewardButton";
    public const string MainMenuFinishButton = "MainMenuFinishButton";
    /// <summary>Built by the race's recording (<c>RaceRecording</c>): only a recorded race offers it.</summary>
    public const string WatchReplayButton = "WatchReplayButton";
    public const string RewardPopUp = "RewardPopUp";
    public const string TotalRewardText = "TotalRewardText";

    /// <summary>The picture of the mini-map, on the race's mini-map template.</summary>
    public const string MiniMapImage = "MiniMapImage";
}
