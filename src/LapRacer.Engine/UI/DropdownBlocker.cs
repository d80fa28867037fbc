namespace LapRacer.Engine;

/// <summary>The see-through layer behind an open dropdown list: a click on it closes the list.</summary>
sealed class DropdownBlocker : Behaviour, IPointerClickHandler
{
    public Dropdown? owner;

    public void OnPointerClick(PointerEventData eventData) => owner?.Hide();
}
