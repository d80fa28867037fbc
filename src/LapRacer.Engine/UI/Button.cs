namespace LapRacer.Engine;

/// <summary>A push button: <see cref="onClick"/> runs on a click or a submit while it is interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent onClick = new();

    public void OnPointerClick(PointerEventData eventData) => Press();
    internal override void OnSubmit() => Press();

    void Press()
    {
        if (!IsInteractable()) return;
        onClick.Invoke();
    }

    // Listeners added by code point at the original's objects; a copy starts with none.
    protected internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        onClick = new UiEvent();
    }
}
