namespace LapRacer.Game.Platform.Desktop;

/// <summary>The desktop's platform services: house-ad networks, the consent form, the rating dialog, the permission prompt and the system browser.</summary>
public static class DesktopPlatform
{
    public static PlatformServices Create(AdSettings ads, GameOptions? options = null) => new()
    {
        PrimaryAdNetwork = owner => DesktopPrimaryAdNetwork.AddTo(owner, ads.First, ads.CapSeconds),
        SecondaryAdNetwork = (owner, rewardedPlacement) => DesktopSecondaryAdNetwork.AddTo(owner, ads.Second, rewardedPlacement, ads.CapSeconds),
        Consent = new DesktopConsentService(ads.Consent),
        Review = new DesktopReviewService(),
        Permission = new DesktopPermissionService(ads.Permissions),
        Browser = new DesktopBrowser(),
        Options = options ?? new GameOptions(),
    };

    /// <summary>From the text of the "ads" option; throws on a malformed one, which only tests and tools pass.</summary>
    public static PlatformServices Create(string ads, GameOptions? options = null)
        => Create(AdSettings.Parse(ads, out var error) ?? throw new ArgumentException(error, nameof(ads)), options);
}
