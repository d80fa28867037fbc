namespace LapRacer.Game.Platform.Desktop;

/// <summary>The names of the house ads' widgets (full-screen ad and banner), shared by their builders and the tests.</summary>
public static class HouseAdNames
{
    public const string HouseAd = "HouseAd";
    public const string AdCard = "AdCard";
    public const string AdCallToAction = "AdCallToAction";
    public const string AdCountdown = "AdCountdown";
    public const string AdSkipButton = "AdSkipButton";
    public const string AdCloseButton = "AdCloseButton";
    public const string HouseBanner = "HouseBanner";
    public const string BannerAd = "BannerAd";
}
