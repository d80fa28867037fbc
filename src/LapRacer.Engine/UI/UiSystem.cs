using System.Numerics;

namespace LapRacer.Engine;

/// <summary>
/// Routes pointer and keyboard input to the widgets of the live canvases and paints them.
/// The pointer hits the topmost graphic that catches it (highest canvas first, then the last drawn); the event
/// goes to the nearest object up from there that handles it. Keyboard and gamepad move a selection between
/// widgets (arrows, D-pad, Tab) and press it (Enter, Space, south); Escape is left to the game.
/// The test hooks (<see cref="Click"/>, <see cref="TypeInto"/> ...) use the same hit testing as the pointer, so a
/// covered or disabled widget cannot be used by a test either.
/// </summary>
public sealed class UiSystem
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

    /// <summary>Measures text for wrapping and best fit; the window backend installs its font's.</summary>
    public ITextMeasurer TextMeasurer { get; set; } = new ApproximateTextMeasurer();
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    /// <summary>Pixels a press must move before it becomes a drag.</summary>
    public float dragThreshold = 6;

    /// <summary>The frame drawn around the keyboard selection, so a player without a mouse sees where they are.</summary>
    public Color focusColor = new(1f, 0.75f, 0.2f);

    public Selectable? selected { get; private set; }

    /// <summary>Where the first arrow or Tab goes while nothing is selected, when it can be reached; else the first widget in reading order.</summary>
    public Selectable? firstSelected;
    internal Selectable? pressedSelectable { get; private set; }
    internal Selectable? hoveredSelectable { get; private set; }

    /// <summary>True while the pointer is over a graphic that catches it, so the game can ignore that press.</summary>
    public bool IsPointerOverUi { get; private set; }

    /// <summary>True while an input field takes the keyboard: the game should not read keys as driving.</summary>
    public bool IsTyping => selected is InputField { isFocused: true };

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

    // ---- layout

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

    // ---- hit testing

    /// <summary>The object of the topmost graphic at a screen point that catches the pointer, or null.</summary>
    public GameObject? Raycast(Vector2 screenPoint)
    {
        var list = Canvases();
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var hit = HitTree(list[i].gameObject, screenPoint);
            if (hit is not null) return hit;
        }
        return null;
    }

    static GameObject? HitTree(GameObject go, Vector2 p)
    {
        if (!go.activeSelf || go.IsDestroyed) return null;
        var rt = go.GetComponent<RectTransform>();
        if (rt is not null && go.GetComponent<RectMask2D>() is { enabled: true } && !rt.screenRect.Contains(p)) return null;
        var children = go.transform.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = HitTree(children[i].gameObject, p);
            if (hit is not null) return hit;
        }
        if (rt is null) return null;
        foreach (var c in go.components)
            if (c is Graphic { raycastTarget: true, enabled: true, IsDestroyed: false } && rt.screenRect.Contains(p)) return go;
        return null;
    }

    static GameObject? FindHandler<T>(GameObject? from) where T : class
    {
        for (var t = from?.transform; t is not null; t = t.parent)
            foreach (var c in t.gameObject.components)
                if (c is T && c is Behaviour { isActiveAndEnabled: true }) return t.gameObject;
        return null;
    }

    static void Execute<T>(GameObject? go, Action<T> call) where T : class
    {
        if (go is null) return;
        foreach (var c in go.components.ToArray())
            if (c is T h && c is Behaviour { isActiveAndEnabled: true })
            {
                try { call(h); }
                catch (Exception e) { Log.Error($"UI event on '{go.name}': {e}"); }
            }
    }

    // ---- input

    internal void ProcessInput()
    {
        if (selected is not null && (selected.IsDestroyed || !selected.isActiveAndEnabled)) Select(null);
        if (canvases.Count == 0)
        {
            IsPointerOverUi = false;
            hoveredSelectable = null;
            hoverTestedAt = null;
            return;
        }
        UpdateLayout();
        var input = host.Input;
        var pos = input.mousePosition;

        // The hit test walks every widget, so it is skipped while the pointer rests with no button or wheel in use
        // (every frame of a race); a press always tests afresh.
        bool resting = pos == hoverTestedAt && !pressActive && input.mouseWheel == 0
            && !input.GetMouseButton(MouseButton.Left) && !input.GetMouseButtonUp(MouseButton.Left);
        if (!resting)
        {
            hovered = Raycast(pos);
            hoverTestedAt = pos;
            IsPointerOverUi = hovered is not null;
            hoveredSelectable = hovered?.GetComponentInParent<Selectable>();
        }

        if (input.GetMouseButtonDown(MouseButton.Left)) PointerDown(pos);
        else if (pressActive && input.GetMouseButton(MouseButton.Left)) PointerMove(pos);
        if (pressActive && !input.GetMouseButton(MouseButton.Left)) PointerUp(pos);

        if (input.mouseWheel != 0 && FindHandler<IScrollHandler>(hovered) is { } scroll)
            Execute<IScrollHandler>(scroll, h => h.OnScroll(new PointerEventData { position = pos, scrollDelta = input.mouseWheel }));

        ProcessKeys(input);
    }

    internal void PointerDown(Vector2 pos)
    {
        if (pressActive) PointerUp(lastPointer);
        var hit = Raycast(pos);
        press = new PointerEventData { position = pos, pressPosition = pos, button = MouseButton.Left };
        var down = FindHandler<IPointerDownHandler>(hit);
        clickObject = FindHandler<IPointerClickHandler>(hit);
        dragObject = FindHandler<IDragHandler>(hit) ?? FindHandler<IBeginDragHandler>(hit);
        pressObject = down ?? clickObject;
        press.pointerPress = pressObject;
        pressActive = true;
        lastPointer = pos;

        // Only text boxes keep the keyboard after a click; a clicked button must not be pressed again by Space.
        var widget = hit?.GetComponentInParent<Selectable>();
        Select(widget is InputField or Slider && widget.IsInteractable() ? widget : null);
        pressedSelectable = widget;

        Execute<IPointerDownHandler>(down, h => h.OnPointerDown(press));
    }

    internal void PointerMove(Vector2 pos)
    {
        if (!pressActive || press is null) return;
        var delta = pos - lastPointer;
        if (dragObject is not null && !press.dragging && Vector2.Distance(pos, press.pressPosition) >= dragThreshold)
        {
            press.dragging = true;
            press.position = pos; press.delta = Vector2.Zero;
            Execute<IBeginDragHandler>(dragObject, h => h.OnBeginDrag(press));
            if (pressObject != dragObject)
            {
                // A list dragged from one of its buttons: the button is released and not clicked.
                Execute<IPointerUpHandler>(pressObject, h => h.OnPointerUp(press));
                pressObject = null; clickObject = null; pressedSelectable = null;
            }
        }
        if (press.dragging && delta != Vector2.Zero)
        {
            press.position = pos; press.delta = delta;
            Execute<IDragHandler>(dragObject, h => h.OnDrag(press));
        }
        lastPointer = pos;
    }

    internal void PointerUp(Vector2 pos)
    {
        if (!pressActive || press is null) return;
        PointerMove(pos);
        var data = press;
        data.position = pos; data.delta = Vector2.Zero;
        pressActive = false;
        pressedSelectable = null;
        Execute<IPointerUpHandler>(pressObject, h => h.OnPointerUp(data));
        if (clickObject is not null && FindHandler<IPointerClickHandler>(Raycast(pos)) == clickObject)
            Execute<IPointerClickHandler>(clickObject, h => h.OnPointerClick(data));
        if (data.dragging) Execute<IEndDragHandler>(dragObject, h => h.OnEndDrag(data));
        pressObject = clickObject = dragObject = null;
        press = null;
    }

    void ProcessKeys(InputSystem input)
    {
        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        if (selected is InputField { isFocused: true } field)
        {
            if (input.GetKeyDown(Key.Tab)) { field.DeactivateInputField(); Tab(shift); return; }
            if (input.GetKeyDown(Key.Up) || input.GetButtonDown(GamepadButton.DpadUp)) { Navigate(NavigationDirection.Up); return; }
            if (input.GetKeyDown(Key.Down) || input.GetButtonDown(GamepadButton.DpadDown)) { Navigate(NavigationDirection.Down); return; }
            field.ProcessTyping(input, Clipboard);
            return;
        }

        if (input.GetKeyDown(Key.Tab)) Tab(shift);
        foreach (var (key, pad, dir) in Directions)
            if (input.GetKeyDown(key) || input.GetButtonDown(pad))
            {
                if (selected is not null && Reachable(selected) && selected.OnMove(dir)) continue;
                Navigate(dir);
            }

        bool submit = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetButtonDown(GamepadButton.South);
        if (submit && selected is { } s && s.IsInteractable() && Reachable(s)) s.OnSubmit();
    }

    static readonly (Key, GamepadButton, NavigationDirection)[] Directions =
    {
        (Key.Up, GamepadButton.DpadUp, NavigationDirection.Up), (Key.Down, GamepadButton.DpadDown, NavigationDirection.Down),
        (Key.Left, GamepadButton.DpadLeft, NavigationDirection.Left), (Key.Right, GamepadButton.DpadRight, NavigationDirection.Right),
    };

    /// <summary>Widgets the keyboard can reach now: interactable, navigable and not covered at their centre.</summary>
    List<Selectable> NavigationTargets()
    {
        var list = new List<Selectable>();
        foreach (var c in Canvases())
            foreach (var s in c.GetComponentsInChildren<Selectable>())
                if (s.navigable && s.IsInteractable() && Reachable(s)) list.Add(s);
        return list;
    }

    bool Reachable(Selectable s)
    {
        var r = s.rectTransform.screenRect;
        if (r.width <= 0 || r.height <= 0) return false;
        var hit = Raycast(r.center);
        return hit is not null && hit.transform.IsChildOf(s.transform);
    }

    static int ReadingOrder(Selectable a, Selectable b)
    {
        var pa = a.ScreenCenter; var pb = b.ScreenCenter;
        if (MathF.Abs(pa.Y - pb.Y) > 4) return pa.Y.CompareTo(pb.Y);
        return pa.X.CompareTo(pb.X);
    }

    void Tab(bool backwards)
    {
        var list = NavigationTargets();
        if (list.Count == 0) return;
        list.Sort(ReadingOrder);
        int i = selected is null ? -1 : list.IndexOf(selected);
        if (i < 0 && !backwards && First(list) is { } first) { Select(first); return; }
        int next = i < 0 ? (backwards ? list.Count - 1 : 0) : (i + (backwards ? -1 : 1) + list.Count) % list.Count;
        Select(list[next]);
    }

    Selectable? First(List<Selectable> targets) => firstSelected is { } f && targets.Contains(f) ? f : null;

    /// <summary>Moves the selection to the nearest widget in a direction; with none selected, to the first one.</summary>
    public void Navigate(NavigationDirection dir)
    {
        var list = NavigationTargets();
        if (list.Count == 0) return;
        if (selected is null || !list.Contains(selected))
        {
            list.Sort(ReadingOrder);
            Select(First(list) ?? list[0]);
            return;
        }
        var from = selected.ScreenCenter;
        var axis = dir switch
        {
            NavigationDirection.Up => -Vector2.UnitY, NavigationDirection.Down => Vector2.UnitY,
            NavigationDirection.Left => -Vector2.UnitX, _ => Vector2.UnitX,
        };
        Selectable? best = null; float bestScore = float.MaxValue;
        foreach (var s in list)
        {
            if (s == selected) continue;
            var d = s.ScreenCenter - from;
            float along = Vector2.Dot(d, axis);
            if (along <= 1) continue;
            float across = MathF.Abs(d.X * axis.Y - d.Y * axis.X);
            float score = along + 2 * across;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        if (best is not null) Select(best);
    }

    // ---- painting

    /// <summary>Draws every live canvas, bottom first, through <paramref name="painter"/>.</summary>
    public void Paint(IUiPainter painter)
    {
        var list = Canvases();
        if (list.Count == 0) return;
        UpdateLayout();
        var tints = new Dictionary<Graphic, Color>();
        foreach (var c in list)
            foreach (var s in c.GetComponentsInChildren<Selectable>())
                if (s.tintedGraphic is { } g) tints[g] = s.Tint(this);
        var focus = selected is { } sel && sel.isActiveAndEnabled ? sel.tintedGraphic : null;
        foreach (var c in list) PaintTree(c.gameObject, painter, c.scaleFactor, tints, focus);
    }

    void PaintTree(GameObject go, IUiPainter painter, float scale, Dictionary<Graphic, Color> tints, Graphic? focus)
    {
        if (!go.activeSelf || go.IsDestroyed) return;
        var rt = go.GetComponent<RectTransform>();
        if (rt is not null)
        {
            Rect? r = null;
            foreach (var c in go.components)
                if (c is Graphic { enabled: true, IsDestroyed: false } g)
                {
                    r ??= rt.screenRect;
                    if (g == focus)
                    {
                        float k = 3 * scale, radius = g is Image img ? img.cornerRadius * scale : 0;
                        painter.DrawImage(new Rect(r.Value.x - k, r.Value.y - k, r.Value.width + 2 * k, r.Value.height + 2 * k), null, focusColor, radius + k, ImageFill.Full);
                    }
                    g.Paint(painter, r.Value, scale, tints.TryGetValue(g, out var t) ? t : Color.white, TextMeasurer);
                }
        }
        bool clip = rt is not null && go.GetComponent<RectMask2D>() is { enabled: true };
        if (clip) painter.PushClip(rt!.screenRect);
        foreach (var child in go.transform.Children.ToArray()) PaintTree(child.gameObject, painter, scale, tints, focus);
        if (clip) painter.PopClip();
    }

    // ---- test hooks

    /// <summary>Clicks the widget with this object name at its centre, through the pointer path; throws with the reason when it cannot be clicked.</summary>
    public void Click(string objectName)
    {
        if (!TryClick(objectName, out var why)) throw new InvalidOperationException(why);
    }

    public bool TryClick(string objectName, out string failure)
    {
        if (!TryResolve(objectName, out var go, out failure)) return false;
        var at = go.GetComponent<RectTransform>()!.screenRect.center;
        PointerDown(at);
        PointerUp(at);
        return true;
    }

    /// <summary>True when a click at the object's centre would reach it and it is interactable.</summary>
    public bool CanClick(string objectName) => TryResolve(objectName, out _, out _);

    bool TryResolve(string name, out GameObject target, out string failure)
    {
        UpdateLayout();
        target = null!;
        failure = $"No active UI object named '{name}'.";
        foreach (var go in host.World.AllObjects.ToArray())
        {
            if (go.name != name || !go.activeInHierarchy || go.GetComponent<RectTransform>() is not { } rt) continue;
            var canvas = rt.canvas;
            if (canvas is null || !canvas.isActiveAndEnabled || !Canvases().Contains(canvas)) { failure = $"'{name}' is not on a live canvas."; continue; }
            var r = rt.screenRect;
            var screen = new Rect(0, 0, host.Screen.width, host.Screen.height);
            if (r.width <= 0 || r.height <= 0 || !screen.Contains(r.center)) { failure = $"'{name}' has no area on screen (centre {r.center})."; continue; }
            var hit = Raycast(r.center);
            if (hit is null || !hit.transform.IsChildOf(go.transform))
            {
                failure = hit is null ? $"Nothing at the centre of '{name}' catches the pointer." : $"'{name}' is covered by '{hit.name}'.";
                continue;
            }
            if (go.GetComponentInParent<Selectable>() is { } s && !s.IsInteractable()) { failure = $"'{name}' is not interactable."; continue; }
            target = go;
            failure = "";
            return true;
        }
        return false;
    }

    /// <summary>Clicks an input field, types into it as the keyboard would and, with <paramref name="submit"/>, ends the edit like Enter.</summary>
    public void TypeInto(string objectName, string text, bool submit = true)
    {
        Click(objectName);
        var field = Find<InputField>(objectName) ?? throw new InvalidOperationException($"'{objectName}' is not an input field.");
        field.Append(text);
        if (submit) field.DeactivateInputField();
    }

    /// <summary>Sets a reachable slider's value as a drag to that point would.</summary>
    public void SetSlider(string objectName, float value)
    {
        if (!TryResolve(objectName, out var go, out var why)) throw new InvalidOperationException(why);
        var slider = go.GetComponent<Slider>() ?? throw new InvalidOperationException($"'{objectName}' is not a slider.");
        slider.value = value;
    }

    /// <summary>Opens a dropdown and clicks the option with this text.</summary>
    public void PickOption(string objectName, string option)
    {
        var dropdown = Find<Dropdown>(objectName) ?? throw new InvalidOperationException($"'{objectName}' is not a dropdown.");
        int index = dropdown.options.FindIndex(o => o.text == option);
        if (index < 0) throw new InvalidOperationException($"'{objectName}' has no option '{option}'.");
        if (!dropdown.IsExpanded) Click(objectName);
        Click($"Item {index}: {option}");
    }

    /// <summary>Presses at the object's centre, moves by <paramref name="delta"/> pixels over <paramref name="frames"/> frames and releases, stepping the host.</summary>
    public void Drag(string objectName, Vector2 delta, int frames = 10, float dt = 1 / 60f)
    {
        if (!TryResolve(objectName, out var go, out var why)) throw new InvalidOperationException(why);
        var start = go.GetComponent<RectTransform>()!.screenRect.center;
        var input = host.Input;
        input.MoveMouse(start);
        input.Press(MouseButton.Left);
        host.Step(dt);
        for (int i = 1; i <= frames; i++)
        {
            input.MoveMouse(start + delta * i / frames);
            host.Step(dt);
        }
        input.Release(MouseButton.Left);
        host.Step(dt);
    }

    /// <summary>A component on the active object with this name.</summary>
    public T? Find<T>(string objectName) where T : class
    {
        foreach (var go in host.World.AllObjects)
            if (go.name == objectName && go.activeInHierarchy && go.GetComponent<T>() is { } c) return c;
        return null;
    }

    /// <summary>The text shown on the object or its first text child.</summary>
    public string? TextOf(string objectName)
    {
        foreach (var go in host.World.AllObjects)
            if (go.name == objectName && go.activeInHierarchy && go.GetComponentInChildren<Text>() is { } t) return t.text;
        return null;
    }

    /// <summary>True when an active object with this name sits on a live canvas with some of it on screen and not cut away by a mask.</summary>
    public bool IsVisible(string objectName)
    {
        var live = Canvases();
        var screen = new Rect(0, 0, host.Screen.width, host.Screen.height);
        foreach (var go in host.World.AllObjects)
        {
            if (go.name != objectName || !go.activeInHierarchy || go.GetComponent<RectTransform>() is not { } rt) continue;
            if (rt.canvas is not { } c || !live.Contains(c)) continue;
            var r = rt.screenRect.Intersect(screen);
            for (var t = go.transform.parent; t is not null && r.width > 0; t = t.parent)
                if (t.gameObject.GetComponent<RectMask2D>() is { enabled: true } && t.gameObject.GetComponent<RectTransform>() is { } mrt)
                    r = r.Intersect(mrt.screenRect);
            if (r.width > 0 && r.height > 0) return true;
        }
        return false;
    }
}
