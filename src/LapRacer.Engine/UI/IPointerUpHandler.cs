namespace LapRacer.Engine;

/// <summary>Called on a UI object (or the nearest parent implementing it) when the pointer that went down over it is released, wherever it is.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
