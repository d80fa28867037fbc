using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Menus;

namespace LapRacer.Game.Services;

/// <summary>
/// Puts the platform services where a player meets them in the menu: the consent step and the microphone
/// request when the menu starts, the notice of a crash in the last run, and the rate-us and privacy buttons under the main menu's buttons.
/// </summary>
public static class MenuServices
{
    public static void Build(Transform mainMenuPanel, AudioManager? audioManager)
    {
        var services = new GameObject("PlatformServices");
        services.transform.SetParent(mainMenuPanel, false);

        var rateUs = UiBuilder.Button(mainMenuPanel, MainMenuNames.RateUsButton, "★ Rate Us", new Vector2(163, 52), 22);
        rateUs.rectTransform.Place(Vector2.Zero, new Vector2(60, 578), new Vector2(163, 52));
        var privacy = UiBuilder.Button(mainMenuPanel, "PrivacyOptionsButton", "Ad Privacy", new Vector2(163, 52), 22);
        privacy.rectTransform.Place(Vector2.Zero, new Vector2(237, 578), new Vector2(163, 52));

        // Fields are set before the component wakes, as in a scene made in an editor.
        services.SetActive(false);
        var consent = services.AddComponent<AdsConsent>();
        consent.privacyButton = privacy;
        consent.audioManager = audioManager;
        services.AddComponent<InAppReviewByButton>().rateUsButton = rateUs;
        services.AddComponent<AndroidPermissions>();
        services.AddComponent<CrashNotice>();
        services.SetActive(true);
    }
}
