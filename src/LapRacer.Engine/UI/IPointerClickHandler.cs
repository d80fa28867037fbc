namespace LapRacer.Engine;

/// <summary>Called on a UI object (or the nearest parent implementing it) when the pointer goes down and up over it without dragging something else.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
