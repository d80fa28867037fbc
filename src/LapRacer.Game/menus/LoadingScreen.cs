using System.Collections;
using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Kit;

namespace LapRacer.Game.Menus;

/// <summary>
/// The overlay shown while a scene loads: a dark screen with a progress bar. It survives the scene change,
/// fills the bar while the next scene is built and removes itself once that scene is up.
/// </summary>
public class LoadingScreen : Behaviour
{
    const float FillSeconds = 0.35f;

    public string sceneName = "";
    public Image? bar;
    bool loaded;

    public static LoadingScreen Show(string sceneName)
    {
        var root = new GameObject("LoadingScreen");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>().sortingOrder = 1000;
        DontDestroyOnLoad(root);

        var back = UiKit.Node(root, "Background");
        back.GetComponent<RectTransform>()!.Stretch();
        var backImage = back.AddComponent<Image>();
        backImage.color = new Color(0.05f, 0.06f, 0.09f);

        var title = UiKit.Node(root, "Title");
        title.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(600, 60));
        var text = title.AddComponent<Text>();
        text.text = "Loading...";
        text.fontSize = 40;
        text.alignment = TextAnchor.MiddleCenter;

        var frame = UiKit.Node(root, "BarFrame");
        frame.GetComponent<RectTransform>()!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 30), new Vector2(640, 28));
        var frameImage = frame.AddComponent<Image>();
        frameImage.color = new Color(0.2f, 0.22f, 0.27f);
        frameImage.cornerRadius = 8;

        var fill = UiKit.Node(frame, "BarFill");
        fill.GetComponent<RectTransform>()!.Stretch(4);
        var fillImage = fill.AddComponent<Image>();
        fillImage.color = new Color(1f, 0.62f, 0.1f);
        fillImage.type = ImageType.Filled;
        fillImage.fillMethod = FillMethod.Horizontal;
        fillImage.fillAmount = 0;
        fillImage.cornerRadius = 6;

        var screen = root.AddComponent<LoadingScreen>();
        screen.sceneName = sceneName;
        screen.bar = fillImage;
        return screen;
    }

    public override void OnEnable() => SceneManager.sceneLoaded += OnSceneLoaded;
    public override void OnDisable() => SceneManager.sceneLoaded -= OnSceneLoaded;

    public override void Start() => StartCoroutine(Load());

    IEnumerator Load()
    {
        // Real time: the screen must move even if something set the time scale to 0 meanwhile.
        for (float t = 0; t < FillSeconds; t += Time.unscaledDeltaTime)
        {
            SetProgress(0.9f * t / FillSeconds);
            yield return null;
        }
        SetProgress(0.9f);
        if (host.Scenes.IndexOf(sceneName) < 0)
        {
            // Nothing would ever arrive: lift the screen instead of hiding the game for good.
            Log.Error($"Cannot load unknown scene '{sceneName}'");
            Destroy(gameObject);
            yield break;
        }
        SceneManager.LoadScene(sceneName);
        yield return Wait.Until(() => loaded);
        SetProgress(1f);
        yield return null;
        Destroy(gameObject);
    }

    void SetProgress(float amount)
    {
        if (bar is not null) bar.fillAmount = amount;
    }

    void OnSceneLoaded(Scene scene) => loaded = true;
}
