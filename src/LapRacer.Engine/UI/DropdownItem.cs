namespace LapRacer.Engine;

/// <summary>One entry of an open dropdown's list.</summary>
sealed class DropdownItem : Selectable, IPointerClickHandler
{
    public Dropdown? owner;
    public int index;

    public void OnPointerClick(PointerEventData eventData) => owner?.Pick(index);
    internal override void OnSubmit() => owner?.Pick(index);
}
