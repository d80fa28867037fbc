namespace LapRacer.Engine;

/// <summary>Called on a UI object (or the nearest parent implementing it) when a press over it starts moving.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
