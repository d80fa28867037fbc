namespace LapRacer.Engine;

/// <summary>Called on a UI object (or the nearest parent implementing it) when the pointer goes down over it.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
