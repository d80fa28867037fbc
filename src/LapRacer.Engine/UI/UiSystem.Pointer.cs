/*
 * Turns the mouse state into hover, press, drag, click and scroll events on widgets. ProcessInput
 * settles the layout, refreshes the hover and then calls PointerDown, PointerMove and PointerUp,
 * which share one press record from down to up. Raycast finds the graphic under a point,
 * FindHandler climbs from there to an object that handles the event, and Execute delivers it.
 * TryResolve answers by name whether a click would land, using the same Raycast.
 */
using System.Numerics;

namespace LapRacer.Engine;

// Hit testing and the pointer: presses, drags, clicks and the wheel.
public sealed partial class UiSystem
{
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

    /// <summary>
    /// Tests in the reverse of the paint order: last child first, the object's own graphics last. A
    /// child may be hit outside its parent's rectangle, unless an enabled mask on the way down
    /// excludes the point.
    /// </summary>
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

    /// <summary>True when a click at the object's centre would reach it and it is interactable.</summary>
    public bool CanClick(string objectName) => TryResolve(objectName, out _, out _);

    /// <summary>The active object with this name that a click at its centre would reach, or why there is none.</summary>
    internal bool TryResolve(string name, out GameObject target, out string failure)
    {
        UpdateLayout();
        target = null!;
        failure = $"No active UI object named '{name}'.";
        // Names may repeat, so a failed candidate only records its reason and the search goes on.
        // The first one that passes wins; if none does, the caller gets the reason of the last one
        // rejected.
        foreach (var go in host.World.AllObjects.ToArray())
        {
            if (go.name != name || !go.activeInHierarchy || go.GetComponent<RectTransform>() is not { } rt) continue;
            var canvas = rt.canvas;
            if (canvas is null || !canvas.isActiveAndEnabled || !Canvases().Contains(canvas)) { failure = $"'{name}' is not on a live canvas."; continue; }
            var r = rt.screenRect;
            var screen = new Rect(0, 0, host.Screen.width, host.Screen.height);
            if (r.width <= 0 || r.height <= 0 || !screen.Contains(r.center)) { failure = $"'{name}' has no area on screen (centre {r.center})."; continue; }
            var hit = Raycast(r.center);
            // A hit below the named object counts as reaching it, so a button is not covered by
            // its own label.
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
        // Works on a copy because a handler may add or remove components. The enabled test is made
        // at each component's turn, so one switched off by an earlier handler is skipped, and an
        // exception is logged without stopping the rest.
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
            // No position equals null, so the first frame with a canvas again runs a fresh hit
            // test.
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
        // Not an else: a press and release within one frame go through down and up in the same
        // call.
        if (pressActive && !input.GetMouseButton(MouseButton.Left)) PointerUp(pos);

        if (input.mouseWheel != 0 && FindHandler<IScrollHandler>(hovered) is { } scroll)
            Execute<IScrollHandler>(scroll, h => h.OnScroll(new PointerEventData { position = pos, scrollDelta = input.mouseWheel }));

        ProcessKeys(input);
    }

    internal void PointerDown(Vector2 pos)
    {
        // Ends a press still open, at its last known position, so its objects get their release
        // before the new press replaces them.
        if (pressActive) PointerUp(lastPointer);
        var hit = Raycast(pos);
        press = new PointerEventData { position = pos, pressPosition = pos, button = MouseButton.Left };
        var down = FindHandler<IPointerDownHandler>(hit);
        clickObject = FindHandler<IPointerClickHandler>(hit);
        dragObject = FindHandler<IDragHandler>(hit) ?? FindHandler<IBeginDragHandler>(hit);
        // Down, click and drag handlers are looked up separately and may be three different
        // objects. Without a down handler the click object counts as pressed and receives the
        // release.
        pressObject = down ?? clickObject;
        press.pointerPress = pressObject;
        pressActive = true;
        lastPointer = pos;

        // Only text boxes keep the keyboard after a click; a clicked button must not be pressed again by Space.
        var widget = hit?.GetComponentInParent<Selectable>();
        // A slider keeps the selection too, for its keys; a press on anything else, or on nothing,
        // clears it.
        Select(widget is InputField or Slider && widget.IsInteractable() ? widget : null);
        pressedSelectable = widget;

        Execute<IPointerDownHandler>(down, h => h.OnPointerDown(press));
    }

    internal void PointerMove(Vector2 pos)
    {
        if (!pressActive || press is null) return;
        var delta = pos - lastPointer;
        // Distance is measured from the press point, not summed along the path. With a threshold
        // of 6, a press at (100, 100) moved to (104, 103) is 5 away and stays a press; at (105,
        // 104) it is about 6.4 away and the drag begins, followed by a first OnDrag with the last
        // step (1, 1).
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
        // Counts the last stretch of movement, which may itself start the drag and cancel the
        // click.
        PointerMove(pos);
        var data = press;
        data.position = pos; data.delta = Vector2.Zero;
        // Cleared before the handlers run, so a handler that ends the press again returns at the
        // guard; data keeps the record for the events below.
        pressActive = false;
        pressedSelectable = null;
        Execute<IPointerUpHandler>(pressObject, h => h.OnPointerUp(data));
        // The click needs the release point to lead to the same click object as the press, so
        // sliding off a button before letting go cancels it.
        if (clickObject is not null && FindHandler<IPointerClickHandler>(Raycast(pos)) == clickObject)
            Execute<IPointerClickHandler>(clickObject, h => h.OnPointerClick(data));
        if (data.dragging) Execute<IEndDragHandler>(dragObject, h => h.OnEndDrag(data));
        pressObject = clickObject = dragObject = null;
        press = null;
    }
}
