namespace LapRacer.Game.Race;

/// <summary>
/// The names of the race's shared templates and of the parts the cars look up in them, written once for
/// <see cref="RaceSceneTemplates"/> that registers them and the race code that loads them. The values are the ones
/// the game's rules fix.
/// </summary>
public static class RaceTemplateNames
{
    public const string MiniMap = "MiniMap";
    /// <summary>The mini-map markers of an AI car and of the player's.</summary>
    public const string MMAI = "MMAI", MMP = "MMP";
    /// <summary>The label over a car, with its place and its driver's name.</summary>
    public const string PlayerPositionUI = "PlayerPositionUI";
    public const string PlayerPositionText = "playerPositionText", PlayerNameText = "playerNameText";
}
