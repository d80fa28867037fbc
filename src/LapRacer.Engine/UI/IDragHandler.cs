namespace LapRacer.Engine;

/// <summary>Called on a UI object (or the nearest parent implementing it) when a drag it began moves.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
