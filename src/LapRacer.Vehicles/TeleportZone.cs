using LapRacer.Engine;

namespace LapRacer.Vehicles;

/// <summary>
/// A trigger volume beside the track: a car that drives into it is put back at its last checkpoint. Offline the
/// checkpoint comes from the scene's <see cref="IRespawnPointSource"/>; online (<see cref="isMultiplayer"/>, set by
/// the online race before the zone's first frame) only a car carrying an <see cref="ICarRespawnPoint"/>, the local
/// player's own, is moved.
/// </summary>
public sealed class TeleportZone : Behaviour
{
    public IRespawnPointSource? playerPositionSystem;
    public Transform? spawnPoint;
    public bool isMultiplayer;

    public override void Start()
    {
        if (!isMultiplayer) playerPositionSystem ??= FindObjectOfType<IRespawnPointSource>();
    }

    public override void OnTriggerEnter(Collider other)
    {
        // Balls and other round volumes are not cars leaving the road.
        if (other.GetComponent<SphereCollider>() is not null) return;
        var car = other.GetComponentInParent<VehicleController>();
        if (car is null) return;
        Transform? target;
        if (isMultiplayer)
        {
            var own = car.GetComponent<ICarRespawnPoint>();
            if (own is null) return;
            target = own.GetPlayersLastCheckPoint();
        }
        else
        {
            if (playerPositionSystem is null) return;
            target = spawnPoint = playerPositionSystem.GetRespawnPoint(car);
        }
        if (target is null || target.IsDestroyed) return;
        car.Transport(target.position, target.rotation);
    }
}
