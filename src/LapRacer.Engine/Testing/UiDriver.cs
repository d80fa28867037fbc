using System.Numerics;

namespace LapRacer.Engine.Testing;

/// <summary>
/// Drives the widgets of a host by object name, as tests and benches do. Every hook goes through the same hit
/// testing as the pointer, so a covered or disabled widget cannot be used by a test either.
/// </summary>
public static class UiDriver
{
    public static void Click(this UiSystem ui, string objectName)
    {
        if (!ui.TryClick(objectName, out var why)) throw new InvalidOperationException(why);
    }

    public static bool TryClick(this UiSystem ui, string objectName, out string failure)
    {
        if (!ui.TryResolve(objectName, out var go, out failure)) return false;
        var at = go.GetComponent<RectTransform>()!.screenRect.center;
        ui.PointerDown(at);
        ui.PointerUp(at);
        return true;
    }

    /// <summary>Clicks an input field, types into it as the keyboard would and, with <paramref name="submit"/>, ends the edit like Enter.</summary>
    public static void TypeInto(this UiSystem ui, string objectName, string text, bool submit = true)
    {
        ui.Click(objectName);
        var field = ui.Find<InputField>(objectName) ?? throw new InvalidOperationException($"'{objectName}' is not an input field.");
        field.Append(text);
        if (submit) field.DeactivateInputField();
    }

    /// <summary>Sets a reachable slider's value as a drag to that point would.</summary>
    public static void SetSlider(this UiSystem ui, string objectName, float value)
    {
        if (!ui.TryResolve(objectName, out var go, out var why)) throw new InvalidOperationException(why);
        var slider = go.GetComponent<Slider>() ?? throw new InvalidOperationException($"'{objectName}' is not a slider.");
        slider.value = value;
    }

    /// <summary>Opens a dropdown and clicks the option with this text.</summary>
    public static void PickOption(this UiSystem ui, string objectName, string option)
    {
        var dropdown = ui.Find<Dropdown>(objectName) ?? throw new InvalidOperationException($"'{objectName}' is not a dropdown.");
        int index = dropdown.options.FindIndex(o => o.text == option);
        if (index < 0) throw new InvalidOperationException($"'{objectName}' has no option '{option}'.");
        if (!dropdown.IsExpanded) ui.Click(objectName);
        ui.Click($"Item {index}: {option}");
    }

    /// <summary>Presses at the object's centre, moves by <paramref name="delta"/> pixels over <paramref name="frames"/> frames and releases, stepping the host.</summary>
    public static void Drag(this UiSystem ui, string objectName, Vector2 delta, int frames = 10, float dt = 1 / 60f)
    {
        if (!ui.TryResolve(objectName, out var go, out var why)) throw new InvalidOperationException(why);
        var start = go.GetComponent<RectTransform>()!.screenRect.center;
        var host = ui.Host;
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
    public static T? Find<T>(this UiSystem ui, string objectName) where T : class
    {
        foreach (var go in ui.Host.World.AllObjects)
            if (go.name == objectName && go.activeInHierarchy && go.GetComponent<T>() is { } c) return c;
        return null;
    }

    /// <summary>The text shown on the object or its first text child.</summary>
    public static string? TextOf(this UiSystem ui, string objectName)
    {
        foreach (var go in ui.Host.World.AllObjects)
            if (go.name == objectName && go.activeInHierarchy && go.GetComponentInChildren<Text>() is { } t) return t.text;
        return null;
    }

    /// <summary>True when an active object with this name sits on a live canvas with some of it on screen and not cut away by a mask.</summary>
    public static bool IsVisible(this UiSystem ui, string objectName)
    {
        var live = ui.Canvases();
        var screen = new Rect(0, 0, ui.Host.Screen.width, ui.Host.Screen.height);
        foreach (var go in ui.Host.World.AllObjects)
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
