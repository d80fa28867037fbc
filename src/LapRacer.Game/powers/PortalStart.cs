using LapRacer.Engine;
using LapRacer.Vehicles;

namespace LapRacer.Game.Powers;

/// <summary>The entry portal: sends a car that drives in to the exit, once until a portal is destroyed.</summary>
public class PortalStart : Behaviour
{
    public PortalPathRuntimeSetSO? portalPathInstanceSO;

    /// <summary>
    /// Raised whenever a portal object is destroyed. It is the car package's slot, so every vehicle controller
    /// hears it without knowing the game.
    /// </summary>
    public static event Action? destroyEvent
    {
        add => PortalEvents.destroyEvent += value;
        remove => PortalEvents.destroyEvent -= value;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (Drawer() is { endPoint: { } target } && Arriving(other) is { } car) TeleportCar(car, target);
    }

    public void TeleportCar(VehicleController carController, Transform targetPoint)
        => carController.TransportInSpeed(carController, targetPoint.position, targetPoint.rotation);

    public override void OnDestroy() => PortalEvents.RaiseDestroyEvent();

    /// <summary>The drawer that holds the teleport targets, or null when the scene has none.</summary>
    protected DrawPortalPath? Drawer() => portalPathInstanceSO is { listOfObjects.Count: > 0 } set ? set.listOfObjects[0] : null;

    /// <summary>The car behind the collider, marked as teleported; null when it is no car or has been moved already.</summary>
    protected static VehicleController? Arriving(Collider other)
    {
        var car = other.GetComponentInParent<VehicleController>();
        if (car is null || car.hasTeleported) return null;
        car.hasTeleported = true;
        return car;
    }
}
