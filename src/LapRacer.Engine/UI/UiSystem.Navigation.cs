using System.Numerics;

namespace LapRacer.Engine;

// The keyboard and gamepad: moving the selection between widgets and pressing it, by the menu actions of the
// table of controls; Tab and Shift+Tab always step through the widgets.
public sealed partial class UiSystem
{
    void ProcessKeys(InputSystem input)
    {
        if (keyboardCaptured) return;
        bool shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        if (selected is InputField { isFocused: true } field)
        {
            if (input.GetKeyDown(Key.Tab)) { field.DeactivateInputField(); Tab(shift); return; }
            if (input.Actions.Pressed(InputActions.MenuUp)) { Navigate(NavigationDirection.Up); return; }
            if (input.Actions.Pressed(InputActions.MenuDown)) { Navigate(NavigationDirection.Down); return; }
            field.ProcessTyping(input, Clipboard);
            return;
        }

        if (input.GetKeyDown(Key.Tab)) Tab(shift);
        foreach (var (action, dir) in Directions)
            if (input.Actions.Pressed(action))
            {
                if (selected is not null && Reachable(selected) && selected.OnMove(dir)) continue;
                Navigate(dir);
            }

        bool submit = input.Actions.Pressed(InputActions.MenuSelect);
        if (submit && selected is { } s && s.IsInteractable() && Reachable(s)) s.OnSubmit();
    }

    static readonly (InputAction, NavigationDirection)[] Directions =
    {
        (InputActions.MenuUp, NavigationDirection.Up), (InputActions.MenuDown, NavigationDirection.Down),
        (InputActions.MenuLeft, NavigationDirection.Left), (InputActions.MenuRight, NavigationDirection.Right),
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
        // Only the centre is tested. A hit on a child, such as a slider's handle, counts as the
        // widget itself.
        var hit = Raycast(r.center);
        return hit is not null && hit.transform.IsChildOf(s.transform);
    }

    static int ReadingOrder(Selectable a, Selectable b)
    {
        var pa = a.ScreenCenter; var pb = b.ScreenCenter;
        // Centres within 4 of each other in height count as one row: at heights 100 and 103 the
        // left one comes first.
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
        // Adding the count keeps the index from going negative: with 5 widgets, going back from 0
        // gives (0 - 1 + 5) % 5 = 4, the last.
        int next = i < 0 ? (backwards ? list.Count - 1 : 0) : (i + (backwards ? -1 : 1) + list.Count) % list.Count;
        Select(list[next]);
    }

    // The first widget, or while it cannot take the selection (a Claim button with nothing to claim) the one
    // nearest to it, so the first step stays on the panel the player is looking at.
    Selectable? First(List<Selectable> targets)
    {
        if (firstSelected is not { } f || !f.gameObject.activeInHierarchy) return null;
        if (targets.Contains(f)) return f;
        var at = f.ScreenCenter;
        return targets.MinBy(s => Vector2.DistanceSquared(s.ScreenCenter, at));
    }

    /// <summary>Moves the selection to the nearest widget in a direction; with none selected, to the first one.</summary>
    public void Navigate(NavigationDirection dir)
    {
        var list = NavigationTargets();
        if (list.Count == 0) return;
        // A selected widget that is no longer a target cannot serve as a starting point, so the
        // selection starts over.
        if (selected is null || !list.Contains(selected))
        {
            list.Sort(ReadingOrder);
            Select(First(list) ?? list[0]);
            return;
        }
        var from = selected.ScreenCenter;
        var axis = dir switch
        {
            NavigationDirection.Up => -Vector2.UnitY,
            NavigationDirection.Down => Vector2.UnitY,
            NavigationDirection.Left => -Vector2.UnitX,
            _ => Vector2.UnitX,
        };
        Selectable? best = null; float bestScore = float.MaxValue;
        foreach (var s in list)
        {
            if (s == selected) continue;
            var d = s.ScreenCenter - from;
            float along = Vector2.Dot(d, axis);
            // Widgets behind or level with the current one are left out.
            if (along <= 1) continue;
            float across = MathF.Abs(d.X * axis.Y - d.Y * axis.X);
            // Sideways distance counts double: a widget 100 straight ahead scores 100 and beats
            // one 60 ahead and 30 aside, which scores 120.
            float score = along + 2 * across;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        if (best is not null) Select(best);
    }
}
