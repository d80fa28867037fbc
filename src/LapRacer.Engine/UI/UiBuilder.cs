/*
 * Builds ready-made widgets as small trees of objects. Node makes each child object, Image and
 * Text add a graphic to it, and the widget methods combine these, add the control component and
 * hand it the parts it drives. Sizes are set after Stretch, where a negative sizeDelta is the
 * total margin left inside the parent. Parts are assigned before the starting value, so that
 * setting the value can move or show them.
 */
using System.Numerics;

namespace LapRacer.Engine;

/// <summary>
/// Makes the standard widgets with their child objects wired and a common look, as an editor's "create" menu
/// would. Each new object is a child of <c>parent</c>, centred with a default size; place it through its
/// <see cref="RectTransform"/> afterwards.
/// </summary>
public static class UiBuilder
{
    // The engine's neutral look; the game colours its widgets from its own palette.
    public static readonly Color PanelColor = new(0.08f, 0.09f, 0.12f, 0.92f);
    public static readonly Color WidgetColor = new(0.22f, 0.25f, 0.32f);
    public static readonly Color AccentColor = new(0.98f, 0.62f, 0.1f);
    public static readonly Color TextColor = Color.white;
    /// <summary>
    /// Corner radius shared by panels, buttons, dropdowns and scroll views; smaller parts set their
    /// own.
    /// </summary>
    public const float Radius = 8;

    /// <summary>A root object with a canvas covering the window.</summary>
    public static Canvas Canvas(string name, int sortingOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>A new UI object under <paramref name="parent"/>.</summary>
    public static RectTransform Node(Transform parent, string name, Vector2 size)
    {
        var go = new GameObject(name);
        var rt = go.AddComponent<RectTransform>();
        go.transform.SetParent(parent, false);
        rt.sizeDelta = size;
        return rt;
    }

    public static Image Image(Transform parent, string name, Color color, Vector2? size = null)
    {
        var img = Node(parent, name, size ?? new(100, 100)).gameObject.AddComponent<Image>();
        img.color = color;
        return img;
    }

    /// <summary>A rounded panel stretched over its parent.</summary>
    public static Image Panel(Transform parent, string name, Color? color = null)
    {
        var img = Image(parent, name, color ?? PanelColor);
        img.rectTransform.Stretch();
        img.cornerRadius = Radius;
        return img;
    }

    public static Text Text(Transform parent, string name, string text, int fontSize = 24, TextAnchor alignment = TextAnchor.MiddleCenter, Vector2? size = null)
    {
        var t = Node(parent, name, size ?? new(300, 40)).gameObject.AddComponent<Text>();
        t.text = text; t.fontSize = fontSize; t.alignment = alignment; t.color = TextColor;
        return t;
    }

    // A label filling its parent, shrinking to fit.
    static Text Label(Transform parent, string text, int fontSize, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var t = Text(parent, "Text", text, fontSize, alignment);
        t.rectTransform.Stretch();
        // Leaves 8 at each side and 2 above and below: a button of 240 by 60 has a label area of
        // 224 by 56.
        t.rectTransform.sizeDelta = new(-16, -4);
        // The upper limit is the requested size, so best fit can only shrink the label, never
        // enlarge it.
        t.resizeTextForBestFit = true; t.resizeTextMinSize = 10; t.resizeTextMaxSize = fontSize;
        return t;
    }

    public static Button Button(Transform parent, string name, string label, Vector2? size = null, int fontSize = 26)
    {
        var img = Image(parent, name, WidgetColor, size ?? new(240, 60));
        img.cornerRadius = Radius;
        var b = img.gameObject.AddComponent<Button>();
        // The label does not catch the pointer, so the image on the button's own object takes the
        // clicks and also shows the state tint.
        b.targetGraphic = img;
        Label(img.transform, label, fontSize);
        return b;
    }

    public static Toggle Toggle(Transform parent, string name, string label, ToggleGroup? group = null, bool isOn = false, Vector2? size = null)
    {
        var root = Node(parent, name, size ?? new(260, 44));
        var hit = root.gameObject.AddComponent<Image>();
        // Invisible, but it gives the pointer a surface over the whole row, so a click on the
        // label or the gap works as well as one on the box.
        hit.color = Color.clear;
        var box = Image(root.transform, "Background", WidgetColor, new(36, 36));
        box.cornerRadius = 6;
        box.rectTransform.Place(new(0, 0.5f), new(4, 0), new(36, 36));
        var check = Image(box.transform, "Checkmark", AccentColor);
        check.rectTransform.Stretch(7);
        check.cornerRadius = 4;
        check.raycastTarget = false;
        var text = Text(root.transform, "Label", label, 24, TextAnchor.MiddleLeft);
        text.rectTransform.Stretch();
        // In a row 260 wide the label is 208 wide and its centre moves 26 to the right, so it runs
        // from 52 to the right edge and clears the box.
        text.rectTransform.anchoredPosition = new(26, 0);
        text.rectTransform.sizeDelta = new(-52, 0);
        text.resizeTextForBestFit = true; text.resizeTextMinSize = 10; text.resizeTextMaxSize = 24;
        var t = root.gameObject.AddComponent<Toggle>();
        // Without this the tint would go to the root's own graphic, the clear hit area, and not to
        // the visible box.
        t.targetGraphic = box;
        t.graphic = check;
        t.SetIsOnWithoutNotify(isOn);
        // Needed for a toggle that starts off: its state is already false, so the call above
        // returns before it touches the check mark.
        check.enabled = isOn;
        // Joined last, with the state already set, so a toggle created on turns off the others in
        // the group.
        t.group = group;
        return t;
    }

    public static Slider Slider(Transform parent, string name, float min = 0, float max = 1, float value = 0, Vector2? size = null)
    {
        var root = Node(parent, name, size ?? new(320, 36));
        var bg = Image(root.transform, "Background", WidgetColor);
        // Leaves a bar 12 high in the middle of the default height of 36, while the handle uses
        // the full height.
        bg.rectTransform.Stretch(); bg.rectTransform.sizeDelta = new(0, -24);
        bg.cornerRadius = 6;
        var fillArea = Node(root.transform, "Fill Area", Vector2.Zero);
        // The areas are 24 narrower than the root, the width of the handle. At the default 320 the
        // handle's centre runs from 12 to 308, so its edges stop flush with the root's ends.
        fillArea.Stretch(); fillArea.sizeDelta = new(-24, -24);
        var fill = Image(fillArea.transform, "Fill", AccentColor);
        // From the bar's left end to the handle's middle.
        fill.rectTransform.Stretch(); fill.rectTransform.pivot = new(0, 0.5f);
        // At half way in the default size, the fill covers 148 of the 296 wide area plus these 12.
        // It runs from 0 to 160, and the handle's centre is at 12 + 148 = 160.
        fill.rectTransform.anchoredPosition = new(-12, 0); fill.rectTransform.sizeDelta = new(12, 0);
        fill.cornerRadius = 6;
        var handleArea = Node(root.transform, "Handle Slide Area", Vector2.Zero);
        handleArea.Stretch(); handleArea.sizeDelta = new(-24, 0);
        var handle = Image(handleArea.transform, "Handle", Color.white);
        handle.cornerRadius = 12;
        // Only the width is fixed here; the slider sets the handle's anchors to span the area's
        // height at the current value.
        handle.rectTransform.sizeDelta = new(24, 0);
        var s = root.gameObject.AddComponent<Slider>();
        s.targetGraphic = handle;
        s.fillRect = fill.rectTransform;
        s.handleRect = handle.rectTransform;
        // The range comes before the value, which is clamped to the range in force: 50 would be
        // cut to 1 under the default maximum.
        s.minValue = min; s.maxValue = max;
        s.SetValueWithoutNotify(value);
        return s;
    }

    public static Dropdown Dropdown(Transform parent, string name, IEnumerable<string> options, Vector2? size = null)
    {
        var img = Image(parent, name, WidgetColor, size ?? new(280, 52));
        img.cornerRadius = Radius;
        var caption = Text(img.transform, "Label", "", 24, TextAnchor.MiddleLeft);
        // At the default width of 280 the caption runs from 14 to 238. The 42 left over hold the
        // arrow, 32 wide, and its offset of 10 from the right edge.
        caption.rectTransform.Stretch(); caption.rectTransform.anchoredPosition = new(-14, 0); caption.rectTransform.sizeDelta = new(-56, 0);
        caption.resizeTextForBestFit = true; caption.resizeTextMinSize = 10; caption.resizeTextMaxSize = 24;
        var arrow = Text(img.transform, "Arrow", "▼", 20, TextAnchor.MiddleCenter, new(32, 32));
        arrow.rectTransform.Place(new(1, 0.5f), new(-10, 0), new(32, 32));
        var d = img.gameObject.AddComponent<Dropdown>();
        d.targetGraphic = img;
        d.captionText = caption;
        d.AddOptions(options);
        return d;
    }

    public static InputField InputField(Transform parent, string name, string placeholder = "", Vector2? size = null, int fontSize = 24)
    {
        var img = Image(parent, name, new Color(0.95f, 0.95f, 0.97f), size ?? new(320, 52));
        img.cornerRadius = 6;
        var ph = Text(img.transform, "Placeholder", placeholder, fontSize, TextAnchor.MiddleLeft);
        // The placeholder and the typed text share the same area, 12 in from each side, so they
        // start at the same place.
        ph.rectTransform.Stretch(); ph.rectTransform.sizeDelta = new(-24, 0);
        ph.color = new Color(0.45f, 0.47f, 0.52f); ph.fontStyle = FontStyle.Italic;
        var text = Text(img.transform, "Text", "", fontSize, TextAnchor.MiddleLeft);
        text.rectTransform.Stretch(); text.rectTransform.sizeDelta = new(-24, 0);
        text.color = new Color(0.08f, 0.08f, 0.1f);
        // Typed text stays on one line instead of wrapping at the field's width.
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        var f = img.gameObject.AddComponent<InputField>();
        f.targetGraphic = img;
        f.textComponent = text;
        f.placeholder = ph;
        return f;
    }

    /// <summary>A scroll view: a masked "Viewport" and a "Content" child anchored at its top-left, sized by a layout group.</summary>
    public static ScrollRect ScrollView(Transform parent, string name, bool horizontal, bool vertical, Vector2? size = null)
    {
        var bg = Image(parent, name, PanelColor, size ?? new(400, 300));
        bg.cornerRadius = Radius;
        var viewport = Node(bg.transform, "Viewport", Vector2.Zero);
        viewport.Stretch(6);
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = Node(viewport.transform, "Content", Vector2.Zero);
        content.pivot = Vector2.Zero; content.anchorMin = Vector2.Zero;
        // Content that scrolls sideways stretches over the viewport's height and gets its width
        // from the layout group; otherwise it stretches over the width and gets its height from
        // there.
        content.anchorMax = horizontal ? new(0, 1) : new(1, 0);
        // The horizontal layout wins when both directions are on.
        LayoutGroup layout = horizontal ? content.gameObject.AddComponent<HorizontalLayoutGroup>() : content.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.fitContent = true;
        var s = bg.gameObject.AddComponent<ScrollRect>();
        s.viewport = viewport; s.content = content;
        s.horizontal = horizontal; s.vertical = vertical;
        return s;
    }
}
