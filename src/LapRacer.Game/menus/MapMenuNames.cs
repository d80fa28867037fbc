namespace LapRacer.Game.Menus;

/// <summary>The names of the mode choice, the map panel and the race set-up, shared by their builder and the tests.</summary>
public static class MapMenuNames
{
    public const string ModeSelectionUI = "ModeSelectionUI";
    public const string OfflineButton = "OfflineButton";
    public const string OnlineButton = "OnlineButton";
    public const string TimeTrialButton = "TimeTrialButton";
    public const string ModeBackButton = "ModeBackButton";

    public const string MapSeletionMenuUI = "MapSeletionMenuUI";
    /// <summary>A map's card, its unlock percentage and its lock are these and the map's index: "MapButton0"…</summary>
    public const string MapButton = "MapButton", Percent = "Percent", LockImage = "LockImage";
    public const string ChosenMapName = "ChosenMapName";
    public const string MapBackButton = "MapBackButton";
    public const string UnlockMapButton = "UnlockMapButton";
    public const string LevelPriceText = "LevelPriceText";
    public const string MapNextButton = "MapNextButton";

    public const string GameSettingsMenuUI = "GameSettingsMenuUI";
    /// <summary>
    /// The set-up's rows; a row's widgets are its name and a suffix: "OpponentsMinusButton", "OpponentsText",
    /// "OpponentsPlusButton".
    /// </summary>
    public const string Opponents = "Opponents", Laps = "Laps", Difficulty = "Difficulty";
    public const string MinusButton = "MinusButton", ValueText = "Text", PlusButton = "PlusButton";
    public const string SetupBackButton = "SetupBackButton";
    public const string RaceButton = "RaceButton";
}
