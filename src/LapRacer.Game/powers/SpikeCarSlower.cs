using LapRacer.Engine;
using LapRacer.Vehicles;

namespace LapRacer.Game.Powers;

/// <summary>The spikes: every car that drives onto them is slowed hard, the one that laid them included.</summary>
public class SpikeCarSlower : Behaviour
{
    public override void OnTriggerEnter(Collider other)
    {
        if (other.transform.root.gameObject.GetComponent<VehicleController>() is { } car) car.SlowDownCar(car);
    }
}
