/*
 * Creates the game's interface widgets in two families. Those that take a GameObject parent leave
 * the new widget unplaced, for the caller to Place or Stretch; those that take a Transform and a
 * Spot go through UiBuilder and place it at once. Pop-up, bar, coin and padlock are put together
 * from the second family. No state is kept between calls, so a caller holds on to what is returned
 * to change it later.
 */
using System.Numerics;
using LapRacer.Engine;
using static LapRacer.Game.Kit.Anchors;
using static LapRacer.Game.Kit.Palette;

namespace LapRacer.Game.Kit;

/// <summary>
/// The game's widget builders over the engine's widgets, shared by the menus, the race HUD and the dialogs, so the
/// layouts read as layouts. Colours come from <see cref="Palette"/>.
/// </summary>
public static class UiKit
{
    public static GameObject Node(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    public static GameObject Panel(GameObject parent, string name, Color color, float cornerRadius = 10)
    {
        var go = Node(parent, name);
        var image = go.AddComponent<Image>();
        image.color = color;
        image.cornerRadius = cornerRadius;
        return go;
    }

    /// <summary>
    /// Best fit shrinks a long text down to half its size but not below 8: size 26 may go to 13,
    /// size 14 stops at 8.
    /// </summary>
    public static Text Label(GameObject parent, string name, string text, int size, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var go = Node(parent, name);
        var label = go.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.alignment = alignment;
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        label.resizeTextForBestFit = true;
        label.resizeTextMinSize = Math.Max(8, size / 2);
        label.resizeTextMaxSize = size;
        label.shadowColor = new Color(0, 0, 0, 0.6f);
        return label;
    }

    public static Button Button(GameObject parent, string name, string caption, Color color, int fontSize = 26)
    {
        var go = Panel(parent, name, color);
        var button = go.AddComponent<Button>();
        button.targetGraphic = go.GetComponent<Image>();
        var label = Label(go, "Text", caption, fontSize);
        label.rectTransform.Stretch(6);
        return button;
    }

    public static RectTransform Place(this GameObject go, Vector2 anchor, Vector2 position, Vector2 size)
    {
        // Needs an object that already has a RectTransform, as Node's have; the ! silences the
        // compiler and checks nothing.
        var rect = go.GetComponent<RectTransform>()!;
        rect.Place(anchor, position, size);
        return rect;
    }

    public static void Place(this RectTransform rect, Spot spot) => rect.Place(spot.Anchor, spot.Position, spot.Size);

    // Widgets placed in their parent at a spot.

    public static RectTransform Node(Transform parent, string name, Spot spot)
    {
        var rt = UiBuilder.Node(parent, name, spot.Size);
        rt.Place(spot);
        return rt;
    }

    public static Image Box(Transform parent, string name, Color color, Spot spot, float radius = 12)
    {
        var img = UiBuilder.Image(parent, name, color, spot.Size);
        img.rectTransform.Place(spot);
        img.cornerRadius = radius;
        return img;
    }

    public static Text Label(Transform parent, string name, string text, int fontSize, Spot spot,
        TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null)
    {
        var t = UiBuilder.Text(parent, name, text, fontSize, alignment, spot.Size);
        t.rectTransform.Place(spot);
        t.resizeTextForBestFit = true;
        // The floor is 10 here, not the 8 of the other Label: size 34 may shrink to 17, size 16 to
        // 10.
        t.resizeTextMinSize = Math.Max(10, fontSize / 2);
        t.resizeTextMaxSize = fontSize;
        t.color = color ?? Color.white;
        return t;
    }

    /// <summary>A pop-up: a dimmed blocker over everything and a centred box on it.</summary>
    public static (GameObject popUp, Transform box) PopUp(Transform canvas, string name, Vector2 size, string title)
    {
        var dim = UiBuilder.Image(canvas, name, Dim);
        dim.rectTransform.Stretch();
        var box = Box(dim.transform, "Box", PopUpBox, new Spot(Centre, Vector2.Zero, size), radius: 18);
        Box(box.transform, "Stripe", Accent, new Spot(Top, Vector2.Zero, new(size.X, 6)), radius: 3);
        Label(box.transform, "Title", title, 34, new Spot(Top, new(0, 22), new(size.X - 60, 48)));
        // Starts hidden. The box is a child of the blocker, so switching the returned popUp on or
        // off shows or hides both; contents belong in box.
        dim.gameObject.SetActive(false);
        return (dim.gameObject, box.transform);
    }

    /// <summary>A bar: a dark track and an accent fill image whose fill amount shows the value.</summary>
    public static Image Bar(Transform parent, string name, Spot spot, Color fillColor)
    {
        var size = spot.Size;
        var track = Box(parent, name, new Color(0.05f, 0.06f, 0.09f), spot, radius: size.Y / 2);
        var fill = UiBuilder.Image(track.transform, "Fill", fillColor);
        fill.rectTransform.Stretch(3);
        // Filled draws only the share that fillAmount gives, so callers move the bar through the
        // returned image without resizing it.
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        // Stretch(3) takes 3 off each side, so the radius drops by 3 as well to keep the ends
        // round: a 20 high track has radius 10, its 14 high fill 7.
        fill.cornerRadius = size.Y / 2 - 3;
        fill.raycastTarget = false;
        return fill;
    }

    /// <summary>A coin: a gold disc with a darker rim.</summary>
    public static void Coin(Transform parent, string name, Vector2 anchor, Vector2 position, float size)
    {
        var rim = Box(parent, name, new Color(0.78f, 0.52f, 0.05f), new Spot(anchor, position, new(size, size)), radius: size / 2);
        rim.raycastTarget = false;
        var face = UiBuilder.Image(rim.transform, "Face", Gold);
        face.rectTransform.Stretch(size * 0.12f);
        // The inset leaves 76% of the size, and half of that makes a disc: size 50 gives an inset
        // of 6, a face of 38 and a radius of 19.
        face.cornerRadius = size * 0.38f;
        face.raycastTarget = false;
    }

    /// <summary>A padlock drawn from boxes: shackle and body.</summary>
    public static void Padlock(Transform parent, Vector2 anchor, Vector2 position, float size)
    {
        var root = Node(parent, "Padlock", new Spot(anchor, position, new(size, size)));
        var shackle = Box(root, "Shackle", new Color(0.85f, 0.87f, 0.9f), new Spot(Top, new(0, 0), new(size * 0.62f, size * 0.62f)), radius: size * 0.31f);
        var hole = UiBuilder.Image(shackle.transform, "Hole", new Color(0.1f, 0.1f, 0.12f));
        hole.rectTransform.Stretch(size * 0.1f);
        // Two discs make a ring: the hole loses 10% of the size per side, from 62% down to 42%, so
        // its radius is 21%.
        hole.cornerRadius = size * 0.21f;
        // Reaches 58% up from the bottom while the shackle comes down to 38%, so the two overlap
        // and the shackle shows as an arch.
        Box(root, "Body", new Color(0.95f, 0.72f, 0.15f), new Spot(Bottom, Vector2.Zero, new(size * 0.86f, size * 0.58f)), radius: size * 0.1f);
        // Pointer hits pass through the whole padlock to what it lies on; true takes in inactive
        // children too.
        foreach (var g in root.GetComponentsInChildren<Image>(true)) g.raycastTarget = false;
    }
}
