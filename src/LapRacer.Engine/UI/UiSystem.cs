using System.Numerics;

namespace LapRacer.Engine;

/// <summary>
/// Routes pointer and keyboard input to the widgets of the live canvases and paints them.
/// The pointer hits the topmost graphic that catches it (highest canvas first, then the last drawn); the event
/// goes to the nearest object up from there that handles it. Keyboard and gamepad move a selection between
/// widgets (arrows, D-pad, Tab) and press it (Enter, Space, south); Escape is left to the game.
/// Tests drive it through <see cref="Testing.UiDriver"/>, which uses the same hit testing as the pointer.
/// </summary>
public sealed partial class UiSystem
{
    readonly GameHost host;
    readonly List<Canvas> canvases = new();
    int canvasSerial;
    readonly Dictionary<Canvas, int> canvasOrder = new();

    // The press in progress.
    GameObject? pressObject, clickObject, dragObject;
    PointerEventData? press;
    Vector2 lastPointer;
    bool pressActive;

    // The last hover hit test: where it was made and what it found.
    Vector2? hoverTestedAt;
    GameObject? hovered;

    internal UiSystem(GameHost host) => this.host = host;

    internal GameHost Host => host;

    /// <summary>Measures text for wrapping and best fit; the window backend installs its font's.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = new ApproximateTextMeasurer();
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    /// <summary>Pixels a press must move before it becomes a drag.</summary>
    public float dragThreshold = 6;

    /// <summary>The frame drawn around the keyboard selection, so a player without a mouse sees where they are.</summary>
    public Color focusColor = new(1f, 0.75f, 0.2f);

    public Selectable? selected { get; private set; }

    /// <summary>
    /// Where the first arrow or Tab goes while nothing is selected: this widget, or the reachable one nearest to it
    /// while it cannot be selected; with none set (or it hidden), the first widget in reading order.
    /// </summary>
    public Selectable? firstSelected;
    internal Selectable? pressedSelectable { get; private set; }
    internal Selectable? hoveredSelectable { get; private set; }

    /// <summary>True while the pointer is over a graphic that catches it, so the game can ignore that press.</summary>
    public bool IsPointerOverUi { get; private set; }

    /// <summary>True while an input field takes the keyboard: the game should not read keys as driving.</summary>
    /// <summary>Set while a widget takes every key itself (a control being rebound): the menus neither move nor go back.</summary>
    public bool keyboardCaptured;

    /// <summary>The keys belong to a widget: a focused text field, or a capture.</summary>
    public bool IsTyping => keyboardCaptured || selected is InputField { isFocused: true };

    internal void Register(Canvas c)
    {
        if (canvases.Contains(c)) return;
        canvases.Add(c);
        canvasOrder[c] = canvasSerial++;
    }

    internal void Unregister(Canvas c)
    {
        canvases.Remove(c);
        canvasOrder.Remove(c);
    }

    /// <summary>The live root canvases, bottom first.</summary>
    public List<Canvas> Canvases()
    {
        var list = canvases.Where(c => !c.IsDestroyed && c.isActiveAndEnabled && c.isRootCanvas).ToList();
        list.Sort((a, b) => a.sortingOrder != b.sortingOrder ? a.sortingOrder.CompareTo(b.sortingOrder) : canvasOrder[a].CompareTo(canvasOrder[b]));
        return list;
    }

    public void Select(Selectable? s)
    {
        if (s == selected) return;
        var old = selected;
        selected = s;
        old?.OnDeselect();
        if (selected == s) s?.OnSelect();
    }

    /// <summary>Applies the layout groups, innermost first.</summary>
    public void UpdateLayout()
    {
        foreach (var c in Canvases())
            if (c.gameObject.activeInHierarchy) LayoutTree(c.transform);
    }

    // Runs every frame over every widget, so it walks the lists themselves rather than copies of them.
    static void LayoutTree(Transform t)
    {
        foreach (var child in t.children)
            if (child.gameObject.activeSelf && !child.gameObject.IsDestroyed) LayoutTree(child);
        var components = t.gameObject.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is LayoutGroup { enabled: true, IsDestroyed: false } g) g.Apply();
    }
}
