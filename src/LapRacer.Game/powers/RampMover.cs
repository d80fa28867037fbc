using System.Numerics;
using LapRacer.Engine;

namespace LapRacer.Game.Powers;

/// <summary>
/// The ramp: it falls until it touches the road, then drives on the nav mesh to the power's spawn point, paced by
/// the player's speed and gear, and settles there as a loose body with the checkpoint's heading.
/// </summary>
public class RampMover : Behaviour
{
    public const int MULTIPLAYER = 2;

    public RampPowerSO? rampPowerSO;
    public int roadLayer = Layers.Mask(Layers.Road);
    public NavAgent? agent;
    public RigidBody? body;
    /// <summary>Squared distance to the target, updated every physics step while moving.</summary>
    public float distance;
    /// <summary>The ramp has touched the road.</summary>
    public bool runOnce;

    public override void Start()
    {
        agent = GetComponent<NavAgent>();
        body = GetComponent<RigidBody>();
        if (agent is null) return;
        var car = rampPowerSO?.carInstance;
        agent.acceleration = car is null ? 0f : car.speed * car.currentGear;
        agent.enabled = false;
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (runOnce || (roadLayer & 1 << collision.gameObject.layer) == 0) return;
        runOnce = true;
        if (agent is not null) agent.enabled = true;
        if (body is not null) body.isKinematic = true;
    }

    public override void FixedUpdate()
    {
        if (agent is null || !agent.enabled || rampPowerSO?.SpawnPoint is null) return;
        StartRampMovement();
        StopRampMovement();
    }

    public void StartRampMovement()
    {
        if (agent is null || rampPowerSO?.SpawnPoint is not { } target) return;
        int gear = rampPowerSO.carInstance?.currentGear ?? 0;
        if (gear != 0) agent.speed *= gear;
        agent.destination = target.position;
    }

    public void StopRampMovement()
    {
        if (agent is null || rampPowerSO?.SpawnPoint is not { } target) return;
        distance = Vector3.DistanceSquared(target.position, transform.position);
        if (distance >= agent.stoppingDistance * MULTIPLAYER) return;
        agent.Stop();
        agent.speed = 0f;
        agent.enabled = false;
        if (body is not null) body.isKinematic = false;
        transform.rotation = target.rotation;
    }
}
