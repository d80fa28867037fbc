using System.Numerics;
using LapRacer.Engine;

namespace LapRacer.Game.Platform.Desktop;

/// <summary>
/// A house-ad banner strip at the top (or bottom) of the window, over the game's own UI. A tap opens the ad's
/// page; closing the page is reported like a network's full-screen content.
/// </summary>
public sealed class DesktopBannerView : IBannerView
{
    public const int SortingOrder = 500;

    readonly DesktopPrimaryAdNetwork network;
    readonly Canvas canvas;
    readonly Image strip;
    readonly Text headline;
    readonly Image picture;
    HouseAdContent? content;
    bool loaded, shown, destroyed;

    public event Action? OnBannerAdLoaded;
    public event Action<AdError>? OnBannerAdLoadFailed;
    public event Action? OnAdFullScreenContentClosed;

    public DesktopBannerView(DesktopPrimaryAdNetwork network, AdSize size, AdPosition position)
    {
        this.network = network;
        canvas = UiBuilder.Canvas(HouseAdNames.HouseBanner, SortingOrder);
        EngineObject.DontDestroyOnLoad(canvas.gameObject);
        float scale = 1.4f; // the standard size reads small on a desktop window
        var box = new Vector2(size.Width, size.Height) * scale;
        strip = UiBuilder.Image(canvas.transform, HouseAdNames.BannerAd, new Color(0.98f, 0.97f, 0.93f), box);
        strip.cornerRadius = 6;
        strip.rectTransform.Place(new Vector2(0.5f, position == AdPosition.Top ? 0 : 1), Vector2.Zero, box);
        var button = strip.gameObject.AddComponent<Button>();
        button.navigable = false;
        button.onClick.AddListener(OpenPage);
        picture = UiBuilder.Image(strip.transform, "BannerPicture", Color.white, new Vector2(box.Y * 2, box.Y - 6));
        picture.rectTransform.Place(new Vector2(0, 0.5f), new Vector2(4, 0), new Vector2(box.Y * 2, box.Y - 6));
        picture.preserveAspect = true;
        picture.raycastTarget = false;
        // Clear of the picture on the left and of the "Ad" tag on the right.
        var textBox = new Vector2(box.X - box.Y * 2 - 44, box.Y);
        headline = UiBuilder.Text(strip.transform, "BannerText", "", 22, TextAnchor.MiddleLeft, textBox);
        headline.rectTransform.Place(new Vector2(1, 0.5f), new Vector2(-30, 0), textBox);
        headline.color = new Color(0.1f, 0.1f, 0.14f);
        headline.resizeTextForBestFit = true; headline.resizeTextMinSize = 10; headline.resizeTextMaxSize = 22;
        headline.raycastTarget = false;
        var tag = UiBuilder.Text(strip.transform, "BannerAdTag", "Ad", 13, TextAnchor.MiddleCenter, new Vector2(26, 16));
        tag.rectTransform.Place(new Vector2(1, 0), new Vector2(-2, 2), new Vector2(26, 16));
        tag.color = new Color(0.45f, 0.45f, 0.5f);
        tag.raycastTarget = false;
        Refresh();
    }

    /// <summary>True while the banner is on screen, for tests and tools.</summary>
    public bool IsVisible => !destroyed && loaded && shown;

    public void LoadAd(AdRequest request)
    {
        network.Later(network.settings.Latency, () =>
        {
            if (destroyed) return;
            if (!network.Initialized || !network.RollFill())
            {
                OnBannerAdLoadFailed?.Invoke(new AdError(network.Initialized ? "No fill." : "The ad network is not initialized."));
                return;
            }
            content = HouseAdContent.Pick();
            picture.sprite = content.Picture;
            headline.text = $"<b>{content.Headline}</b>\n{content.Teaser}";
            loaded = true;
            Refresh();
            OnBannerAdLoaded?.Invoke();
        });
    }

    public void Show() { shown = true; Refresh(); }

    public void Hide() { shown = false; Refresh(); }

    public void Destroy()
    {
        destroyed = true;
        EngineObject.Destroy(canvas.gameObject);
    }

    void Refresh()
    {
        if (!destroyed) canvas.gameObject.SetActive(IsVisible);
    }

    // The page shows what the strip advertised.
    void OpenPage() => HouseAdOverlay.Open(HouseAdKind.BannerPage, network.settings, null, _ => OnAdFullScreenContentClosed?.Invoke(), content: content);
}
