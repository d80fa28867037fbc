using LapRacer.Engine;
using LapRacer.Game.Progression;

namespace LapRacer.Game.Powers;

/// <summary>
/// The first time the player ever picks up a power (its button appears), one line says what it does, for a few
/// seconds of race time. Each hint is shown once; the store remembers which.
/// </summary>
public class PowerHints : Behaviour
{
    public const float HintSeconds = 5f;

    public Button?[] buttons = [];
    public string[] hints = [];
    public Text? hintText;

    bool[] wasShown = [];
    float hideAt = float.NaN;

    public override void Start() => wasShown = buttons.Select(b => b is { } && b.gameObject.activeSelf).ToArray();

    public override void Update()
    {
        int seen = PreferenceStore.GetInt(PPConst.PowerHintsSeen);
        for (int i = 0; i < buttons.Length && i < wasShown.Length; i++)
        {
            bool shown = buttons[i] is { } b && b.gameObject.activeSelf;
            if (shown && !wasShown[i] && (seen & (1 << i)) == 0 && i < hints.Length)
            {
                seen |= 1 << i;
                PreferenceStore.SetInt(PPConst.PowerHintsSeen, seen);
                Show(hints[i]);
            }
            wasShown[i] = shown;
        }
        if (Time.time >= hideAt)
        {
            hintText?.gameObject.SetActive(false);
            hideAt = float.NaN;
        }
    }

    void Show(string hint)
    {
        if (hintText is null) return;
        hintText.text = hint;
        hintText.gameObject.SetActive(true);
        hideAt = Time.time + HintSeconds;
    }
}
