using LapRacer.Engine;

namespace LapRacer.Game.Powers;

/// <summary>The exit portal: sends a car that drives in back to the entry.</summary>
public class PortalEnd : PortalStart
{
    public override void OnTriggerEnter(Collider other)
    {
        if (Drawer() is { startPoint: { } target } && Arriving(other) is { } car) TeleportCar(car, target);
    }
}
