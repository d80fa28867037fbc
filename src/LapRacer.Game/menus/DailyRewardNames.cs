namespace LapRacer.Game.Menus;

/// <summary>The names of the daily rewards panel and pop-up, shared by their builder and the tests.</summary>
public static class DailyRewardNames
{
    public const string DailyStatusText = "DailyStatusText";
    public const string ClaimRewardButton = "ClaimRewardButton";
    public const string DailyCloseButton = "DailyCloseButton";
    public const string DailyRewardPopUp = "DailyRewardPopUp";
    public const string DailyRewardText = "DailyRewardText";
    public const string DailyRewardOkButton = "DailyRewardOkButton";
}
