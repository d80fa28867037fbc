using System.Numerics;
using LapRacer.Engine;

namespace LapRacer.Game;

// The menu's look: a few builders over the engine's widgets, so the panels read as layouts.
public sealed partial class MainMenuScene
{
    static readonly Color Panel = new(0.07f, 0.09f, 0.14f, 0.94f);
    // Pop-ups stack (an error over the name pop-up), so their boxes hide what lies below.
    static readonly Color PopUpBox = new(0.07f, 0.09f, 0.14f, 1f);
    static readonly Color Card = new(0.13f, 0.16f, 0.23f, 1f);
    static readonly Color Widget = new(0.22f, 0.25f, 0.33f);
    static readonly Color Accent = new(0.98f, 0.58f, 0.1f);
    static readonly Color Good = new(0.18f, 0.62f, 0.33f);
    static readonly Color Muted = new(0.68f, 0.72f, 0.8f);
    static readonly Color Gold = new(1f, 0.8f, 0.2f);
    static readonly Color Dim = new(0, 0, 0, 0.62f);

    static RectTransform Node(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = UiBuilder.Node(parent, name, size);
        rt.Place(anchor, position, size);
        return rt;
    }

    static Image Box(Transform parent, string name, Color color, Vector2 anchor, Vector2 position, Vector2 size, float radius = 12)
    {
        var img = UiBuilder.Image(parent, name, color, size);
        img.rectTransform.Place(anchor, position, size);
        img.cornerRadius = radius;
        return img;
    }

    static Text Label(Transform parent, string name, string text, int fontSize, Vector2 anchor, Vector2 position, Vector2 size,
        TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null)
    {
        var t = UiBuilder.Text(parent, name, text, fontSize, alignment, size);
        t.rectTransform.Place(anchor, position, size);
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = Math.Max(10, fontSize / 2);
        t.resizeTextMaxSize = fontSize;
        t.color = color ?? Color.white;
        return t;
    }

    /// <summary>A button that plays its click and then runs <paramref name="onClick"/>.</summary>
    Button Button(Transform parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size,
        Action? onClick, Color? color = null, string clip = "Normal", int fontSize = 26)
    {
        var b = UiBuilder.Button(parent, name, caption, size, fontSize);
        b.rectTransform.Place(anchor, position, size);
        b.GetComponent<Image>()!.color = color ?? Widget;
        b.onClick.AddListener(() => audio.PlayClip(clip));
        if (onClick is not null) b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>A toggle of a group that calls <paramref name="onSwitchedOn"/> only when it is switched on.</summary>
    Toggle Option(Transform parent, string name, string caption, ToggleGroup group, Vector2 position, float width, Action onSwitchedOn)
    {
        var t = UiBuilder.Toggle(parent, name, caption, group, size: new Vector2(width, 44));
        t.rectTransform.Place(Vector2.Zero, position, new Vector2(width, 44));
        t.onValueChanged.AddListener(on =>
        {
            if (!on) return;
            audio.PlayClip("Toggle");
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

    /// <summary>A pop-up: a dimmed blocker over everything and a centred box on it.</summary>
    static (GameObject popUp, Transform box) PopUp(Transform canvas, string name, Vector2 size, string title)
    {
        var dim = UiBuilder.Image(canvas, name, Dim);
        dim.rectTransform.Stretch();
        var box = Box(dim.transform, "Box", PopUpBox, new Vector2(0.5f, 0.5f), Vector2.Zero, size, 18);
        Box(box.transform, "Stripe", Accent, new Vector2(0.5f, 0), Vector2.Zero, new Vector2(size.X, 6), 3);
        Label(box.transform, "Title", title, 34, new Vector2(0.5f, 0), new Vector2(0, 22), new Vector2(size.X - 60, 48));
        dim.gameObject.SetActive(false);
        return (dim.gameObject, box.transform);
    }

    /// <summary>A bar: a dark track and an accent fill image whose fill amount shows the value.</summary>
    static Image Bar(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color fillColor)
    {
        var track = Box(parent, name, new Color(0.05f, 0.06f, 0.09f), anchor, position, size, size.Y / 2);
        var fill = UiBuilder.Image(track.transform, "Fill", fillColor);
        fill.rectTransform.Stretch(3);
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.cornerRadius = size.Y / 2 - 3;
        fill.raycastTarget = false;
        return fill;
    }

    /// <summary>A coin: a gold disc with a darker rim.</summary>
    static void Coin(Transform parent, string name, Vector2 anchor, Vector2 position, float size)
    {
        var rim = Box(parent, name, new Color(0.78f, 0.52f, 0.05f), anchor, position, new Vector2(size, size), size / 2);
        rim.raycastTarget = false;
        var face = UiBuilder.Image(rim.transform, "Face", Gold);
        face.rectTransform.Stretch(size * 0.12f);
        face.cornerRadius = size * 0.38f;
        face.raycastTarget = false;
    }

    /// <summary>A padlock drawn from boxes: shackle and body.</summary>
    static void Padlock(Transform parent, Vector2 anchor, Vector2 position, float size)
    {
        var root = Node(parent, "Padlock", anchor, position, new Vector2(size, size));
        var shackle = Box(root, "Shackle", new Color(0.85f, 0.87f, 0.9f), new Vector2(0.5f, 0), new Vector2(0, 0), new Vector2(size * 0.62f, size * 0.62f), size * 0.31f);
        var hole = UiBuilder.Image(shackle.transform, "Hole", new Color(0.1f, 0.1f, 0.12f));
        hole.rectTransform.Stretch(size * 0.1f);
        hole.cornerRadius = size * 0.21f;
        Box(root, "Body", new Color(0.95f, 0.72f, 0.15f), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(size * 0.86f, size * 0.58f), size * 0.1f);
        foreach (var g in root.GetComponentsInChildren<Image>(true)) g.raycastTarget = false;
    }
}
