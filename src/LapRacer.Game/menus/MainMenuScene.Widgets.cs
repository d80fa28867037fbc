using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Kit;
using static LapRacer.Game.Kit.Palette;
using static LapRacer.Game.Kit.UiKit;

namespace LapRacer.Game.Menus;

// The menu's look: a few builders over the engine's widgets, so the panels read as layouts.
public sealed partial class MainMenuScene
{
    /// <summary>A button that plays its click and then runs <paramref name="onClick"/>.</summary>
    Button Button(Transform parent, string name, string caption, Spot spot, Action? onClick,
        Color? color = null, string clip = ClipNames.Normal, int fontSize = 26)
    {
        var b = UiBuilder.Button(parent, name, caption, spot.Size, fontSize);
        b.rectTransform.Place(spot);
        b.GetComponent<Image>()!.color = color ?? Widget;
        b.onClick.AddListener(() => audio.PlayClip(clip));
        if (onClick is not null) b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>A toggle of a group, beside it in its row, that calls <paramref name="onSwitchedOn"/> only when it is switched on.</summary>
    Toggle Option(ToggleGroup group, string name, string caption, Vector2 position, float width, Action onSwitchedOn)
    {
        var t = UiBuilder.Toggle(group.transform, name, caption, group, size: new Vector2(width, 44));
        t.rectTransform.Place(Vector2.Zero, position, new Vector2(width, 44));
        t.onValueChanged.AddListener(on =>
        {
            if (!on) return;
            audio.PlayClip(ClipNames.Toggle);
            onSwitchedOn();
        });
        return t;
    }

    /// <summary>
    /// A full-screen panel below the top bar, hidden until its button shows it. Panels that are not about the car
    /// on show veil the show room, so their own text reads cleanly.
    /// </summary>
    static GameObject Screen(Transform canvas, string name, bool veil = true)
    {
        var rt = UiBuilder.Node(canvas, name, Vector2.Zero);
        rt.anchorMin = Vector2.Zero; rt.anchorMax = Vector2.One; rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(0, TopBarHeight); rt.sizeDelta = new Vector2(0, -TopBarHeight);
        if (veil)
        {
            var backdrop = UiBuilder.Image(rt, "Veil", new Color(0.06f, 0.07f, 0.11f, 0.86f));
            backdrop.rectTransform.Stretch();
        }
        rt.gameObject.SetActive(false);
        return rt.gameObject;
    }

}
