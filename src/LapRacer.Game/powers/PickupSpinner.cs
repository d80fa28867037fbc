using System.Numerics;
using LapRacer.Engine;

namespace LapRacer.Game.Powers;

/// <summary>Turns a pickup's model about the vertical: pickups lie unrotated, so a still coin may show its edge.</summary>
public class PickupSpinner : Behaviour
{
    const float DegreesPerSecond = 120f;

    public override void Update() => transform.Rotate(new Vector3(0, DegreesPerSecond * Time.deltaTime, 0), false);
}
