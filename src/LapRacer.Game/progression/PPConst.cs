using LapRacer.Game.Powers;

namespace LapRacer.Game.Progression;

/// <summary>The names of the stored preference keys. Some key strings differ from their field names on purpose: stored data uses them.</summary>
public static class PPConst
{
    public const string UserName = "UserName";
    public const string Coins = "Coins";
    public const string Car = "CarNumber";
    public const string QualityLevel = "QualityLevel";
    public const string SavedCar = "SavedCar";
    public const string Volume = "Volume";
    public const string Music = "Music";
    /// <summary>Sound effects volume 0..1 (float); absent means full.</summary>
    public const string EffectsVolume = "EffectsVolume";
    public const string ControlType = "ControlType";
    /// <summary>Non-zero when the player chose on-screen controls; otherwise they show only once the mouse drives.</summary>
    public const string OnScreenControls = "OnScreenControls";
    /// <summary>One bit per power whose first-pickup hint the player has seen: bit i for <see cref="PowerCatalog.All"/>[i] (portal 1, ramp 2, spikes 4).</summary>
    public const string PowerHintsSeen = "PowerHintsSeen";
    /// <summary>The race set-up last chosen (map, opponents, laps, difficulty), ints; absent means the first-run choice.</summary>
    public const string RaceMap = "RaceMap", RaceOpponents = "RaceOpponents", RaceLaps = "RaceLaps", RaceDifficulty = "RaceDifficulty";
    public const string VehicleBehavior = "VehicleBehavior";
    public const string Damage = "Damage";
    public const string ReverseCamera = "ReverseCamera";
    public const string SensitivityVal = "SensitivityValue";
    public const string Map = "Map";
    public const string First = "FirstTime";
    public const string Privacy = "Privacy";
    public const string Level = "Level";
    public const string ProgressBar = "ProgressBar";
    public const string ProgressBarCount = "ProgressBarCount";
    public const string MapAccessAmount = "MacAccessAmount";
    public const string InAppReview = "InAppReivew";
}
