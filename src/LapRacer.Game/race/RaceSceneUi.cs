/*
 * Builds race-screen widgets in layers: Node makes a bare rect under a parent, Panel adds an image
 * to one, Label adds text to one, and Button puts a Label on a Panel. The builders leave the new
 * widget's position and size unset, so the caller follows with Place or a stretch.
 */
using System.Numerics;
using LapRacer.Engine;

namespace LapRacer.Game;

/// <summary>Small builders for the race screens' widgets, so the layouts read as layouts.</summary>
public static class RaceSceneUi
{
    public static readonly Color PanelColor = new(0.07f, 0.09f, 0.14f, 0.97f);
    public static readonly Color Accent = new(1f, 0.62f, 0.1f);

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

    public static Text Label(GameObject parent, string name, string text, int size, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var go = Node(parent, name);
        var label = go.AddComponent<Text>();
        label.text = text;
        label.fontSize = size;
        label.alignment = alignment;
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        label.resizeTextForBestFit = true;
        // Best fit may shrink the text to half its size but not below 8: size 26 can go down to
        // 13, size 12 only to 8.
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

    /// <summary>
    /// Needs an object that already has a RectTransform, as those from Node do; the rect is
    /// returned for further changes.
    /// </summary>
    public static RectTransform Place(this GameObject go, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = go.GetComponent<RectTransform>()!;
        rect.Place(anchor, position, size);
        return rect;
    }
}
