namespace LapRacer.Engine;

/// <summary>Called on a UI object (or the nearest parent implementing it) when the wheel turns over it.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
