using System.Globalization;
using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Menus;

namespace LapRacer.Game.Platform.Desktop;

/// <summary>
/// A full-screen house ad over everything else. An interstitial can be closed after a few seconds; a rewarded
/// ad counts down and earns its reward when the count ends, and can be skipped before that for nothing; the
/// page a banner tap opens can be closed at once. It counts real time, so it runs in a paused race too.
/// </summary>
public sealed class HouseAdOverlay : Behaviour
{
    public const int SortingOrder = 1000;

    HouseAdKind kind;
    float waitSeconds, elapsed;
    bool earned, closed;
    Action? onEarned, onClicked;
    Action<bool>? onClosed;
    Button? closeButton, skipButton;
    Text? countdownText;
    Image? progress;

    /// <summary>
    /// Opens an ad; <paramref name="onClosed"/> gets true when it ended as it should (a rewarded one watched to the
    /// end), false when it was skipped. Without <paramref name="content"/> it advertises a car or map of its own choosing.
    /// </summary>
    public static HouseAdOverlay Open(HouseAdKind kind, AdNetworkSettings settings, Action? onEarned, Action<bool> onClosed,
        Action? onClicked = null, HouseAdContent? content = null)
    {
        var canvas = UiBuilder.Canvas(HouseAdNames.HouseAd, SortingOrder);
        DontDestroyOnLoad(canvas.gameObject);
        var ad = canvas.gameObject.AddComponent<HouseAdOverlay>();
        ad.kind = kind;
        ad.waitSeconds = kind switch { HouseAdKind.Rewarded => settings.Watch, HouseAdKind.Interstitial => settings.CloseAfter, _ => 0 };
        ad.onEarned = onEarned;
        ad.onClosed = onClosed;
        ad.onClicked = onClicked;
        ad.Build(content ?? HouseAdContent.Pick());
        ad.Refresh();
        return ad;
    }

    void Build(HouseAdContent content)
    {
        var t = transform;
        UiBuilder.Panel(t, "AdBackdrop", new Color(0.02f, 0.03f, 0.05f, 0.96f)).cornerRadius = 0;

        var card = UiBuilder.Image(t, HouseAdNames.AdCard, new Color(0.1f, 0.12f, 0.18f), new Vector2(940, 520));
        card.cornerRadius = 18;
        var c = card.transform;
        var header = UiBuilder.Image(c, "AdHeader", UiBuilder.AccentColor, new Vector2(940, 64));
        header.cornerRadius = 18;
        header.rectTransform.Place(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(940, 64));
        var brand = UiBuilder.Text(header.transform, "AdBrand", "<b>LAPRACER</b>  ·  " + (kind == HouseAdKind.Rewarded ? "Rewarded ad" : "Sponsored"), 28, TextAnchor.MiddleLeft, new Vector2(600, 50));
        brand.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(28, 0), new Vector2(600, 50));
        brand.color = new Color(0.08f, 0.08f, 0.1f);

        var frame = UiBuilder.Image(c, "AdPictureFrame", new Color(0.18f, 0.21f, 0.3f), new Vector2(420, 300));
        frame.cornerRadius = 14;
        frame.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(36, 10), new Vector2(420, 300));
        var picture = UiBuilder.Image(frame.transform, "AdPicture", Color.white);
        picture.rectTransform.Stretch(16);
        picture.sprite = content.Picture;
        picture.preserveAspect = true;
        picture.raycastTarget = false;

        var headline = UiBuilder.Text(c, "AdHeadline", "<b>" + content.Headline + "</b>", 46, TextAnchor.UpperLeft, new Vector2(420, 70));
        headline.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(-36, -120), new Vector2(420, 70));
        headline.resizeTextForBestFit = true; headline.resizeTextMinSize = 20; headline.resizeTextMaxSize = 46;
        var body = UiBuilder.Text(c, "AdBody", content.Body, 26, TextAnchor.UpperLeft, new Vector2(420, 120));
        body.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(-36, -20), new Vector2(420, 120));
        body.color = new Color(0.8f, 0.83f, 0.9f);
        // "Play now" takes the player to what the ad shows; where the menu is not at hand (in a race) it is left out.
        var cta = UiBuilder.Button(c, HouseAdNames.AdCallToAction, "Play now", new Vector2(260, 60));
        cta.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(-196, 110), new Vector2(260, 60));
        cta.targetGraphic!.color = UiBuilder.AccentColor;
        var directions = FindObjectOfType<MenuDirections>();
        cta.gameObject.SetActive(directions is not null && (content.CarIndex is not null || content.MapIndex is not null));
        cta.onClick.AddListener(() =>
        {
            onClicked?.Invoke();
            // A rewarded ad left early this way earns nothing, as a skip would.
            Close(kind != HouseAdKind.Rewarded || earned);
            directions?.Go(content);
        });

        var bar = UiBuilder.Image(c, "AdProgressBack", new Color(0.2f, 0.22f, 0.28f), new Vector2(868, 10));
        bar.cornerRadius = 5;
        bar.rectTransform.Place(new Vector2(0.5f, 1), new Vector2(0, -28), new Vector2(868, 10));
        progress = UiBuilder.Image(bar.transform, "AdProgress", UiBuilder.AccentColor);
        progress.rectTransform.Stretch();
        progress.type = ImageType.Filled;
        progress.cornerRadius = 5;
        bar.gameObject.SetActive(kind != HouseAdKind.BannerPage);

        countdownText = UiBuilder.Text(t, HouseAdNames.AdCountdown, "", 26, TextAnchor.MiddleLeft, new Vector2(520, 50));
        countdownText.rectTransform.Place(Vector2.Zero, new Vector2(30, 20), new Vector2(520, 50));

        // Says what skipping costs, as a store's rewarded ads do.
        skipButton = UiBuilder.Button(t, HouseAdNames.AdSkipButton, "Skip (no reward) ▶", new Vector2(260, 54), 24);
        skipButton.rectTransform.Place(new Vector2(1, 0), new Vector2(-30, 18), new Vector2(260, 54));
        skipButton.onClick.AddListener(() => Close(false));
        skipButton.gameObject.SetActive(kind == HouseAdKind.Rewarded);

        closeButton = UiBuilder.Button(t, HouseAdNames.AdCloseButton, "✕  Close", new Vector2(170, 54), 24);
        closeButton.rectTransform.Place(new Vector2(1, 0), new Vector2(-30, 18), new Vector2(170, 54));
        closeButton.onClick.AddListener(() => Close(kind != HouseAdKind.Rewarded || earned));
    }

    public override void Update()
    {
        elapsed += Time.unscaledDeltaTime;
        if (kind == HouseAdKind.Rewarded && !earned && elapsed >= waitSeconds - Clock.Tolerance)
        {
            earned = true;
            onEarned?.Invoke();
        }
        Refresh();
    }

    void Refresh()
    {
        int left = (int)MathF.Ceiling(MathF.Max(0, waitSeconds - elapsed));
        string n = left.ToString(CultureInfo.InvariantCulture);
        bool canClose = kind switch { HouseAdKind.Rewarded => earned, _ => elapsed >= waitSeconds - Clock.Tolerance };
        closeButton!.gameObject.SetActive(canClose);
        skipButton!.gameObject.SetActive(kind == HouseAdKind.Rewarded && !earned);
        if (progress is not null) progress.fillAmount = waitSeconds <= 0 ? 1 : elapsed / waitSeconds;
        countdownText!.text = kind switch
        {
            HouseAdKind.Rewarded => earned ? "<color=#7CE07C><b>✓ Reward earned!</b></color>" : $"Reward in <b>{n}</b> s",
            HouseAdKind.Interstitial => canClose ? "" : $"You can close this ad in <b>{n}</b>",
            _ => "",
        };
    }

    void Close(bool completed)
    {
        if (closed) return;
        closed = true;
        Destroy(gameObject);
        onClosed?.Invoke(completed);
    }
}
