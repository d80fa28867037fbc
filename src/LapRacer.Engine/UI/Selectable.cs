using System.Numerics;

namespace LapRacer.Engine;

/// <summary>
/// A widget the player can use: with the pointer, or by moving the keyboard/gamepad selection onto it and
/// pressing Enter, Space or the gamepad's south button. A widget that is not <see cref="interactable"/> shows its
/// disabled tint and ignores both. Widgets with <see cref="navigable"/> off (driving controls on the racing HUD)
/// never take the keyboard selection, so steering keys and the handbrake cannot press them.
/// </summary>
public abstract class Selectable : Behaviour
{
    public bool interactable = true;
    public bool navigable = true;
    /// <summary>The graphic tinted by the state; the object's own graphic when not set.</summary>
    public Graphic? targetGraphic;
    public ColorBlock colors = ColorBlock.Default;

    public RectTransform rectTransform => GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    public bool IsInteractable() => interactable && isActiveAndEnabled;

    /// <summary>Gives this widget the keyboard selection.</summary>
    public void Select() => GameHost.Current.Ui.Select(this);

    internal Graphic? tintedGraphic => targetGraphic ?? GetComponent<Graphic>();

    internal Color Tint(UiSystem ui)
    {
        if (!IsInteractable()) return colors.disabledColor;
        if (ui.pressedSelectable == this) return colors.pressedColor;
        if (ui.selected == this) return colors.selectedColor;
        if (ui.hoveredSelectable == this) return colors.highlightedColor;
        return colors.normalColor;
    }

    /// <summary>Enter, Space or the south button while selected.</summary>
    internal virtual void OnSubmit() { }

    /// <summary>A direction key while selected; true when the widget used it itself (a slider moving).</summary>
    internal virtual bool OnMove(NavigationDirection direction) => false;

    internal virtual void OnSelect() { }
    internal virtual void OnDeselect() { }

    public override void OnDisable()
    {
        var ui = GameHost.Current.Ui;
        if (ui.selected == this) ui.Select(null);
    }

    internal Vector2 ScreenCenter => rectTransform.screenRect.center;
}
