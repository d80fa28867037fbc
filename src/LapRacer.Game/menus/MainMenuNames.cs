using LapRacer.Game.Services;

namespace LapRacer.Game.Menus;

/// <summary>
/// The names of the main menu's top bar and first panel, written once for the builder, the menu's code and the
/// tests that find the widgets. The values are the ones the game's rules fix; each constant is named as its value.
/// </summary>
public static class MainMenuNames
{
    public const string MainMenuUI = "MainMenuUI";
    public const string MainPlayButton = "MainPlayButton";
    public const string GarageButton = "GarageButton";
    public const string DailyRewardButton = "DailyRewardButton";
    public const string SettingsButton = "SettingsButton";
    public const string MoreGamesButton = "MoreGamesButton";
    public const string QuitButton = "QuitButton";
    public const string UserNameText = "UserNameText";
    public const string CoinsText = "CoinsText";
    /// <summary>The build's version in the main panel's corner, for a player's bug report.</summary>
    public const string VersionText = "VersionText";
    /// <summary>Built on the main panel by <see cref="MenuServices"/>.</summary>
    public const string RateUsButton = "RateUsButton";
}
