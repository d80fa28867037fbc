namespace LapRacer.Engine;

/// <summary>Called on a UI object (or the nearest parent implementing it) when a drag it began ends.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
