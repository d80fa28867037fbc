using LapRacer.Engine;
using LapRacer.Vehicles;

namespace LapRacer.Game.Race;

/// <summary>The race button that makes the chase camera look behind while it is held.</summary>
public class LookBackCamera : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public ChaseCamera? _Camera;

    public override void Start() => _Camera = VehicleSceneManager.Instance.activePlayerCamera;

    public void OnPointerDown(PointerEventData eventData)
    {
        // The player's camera may be handed out after this button started.
        if (!Alive(_Camera)) _Camera = VehicleSceneManager.Instance.activePlayerCamera;
        if (_Camera is not null) _Camera.lookBack = true;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (_Camera is not null) _Camera.lookBack = false;
    }
}
