using System.Numerics;
using LapRacer.Engine;

namespace LapRacer.Game.Powers;

/// <summary>Lets a car take coins; a coin's burst rides along with it for a moment.</summary>
public class CollectableHandler : Behaviour
{
    const float BurstSeconds = 3f;

    /// <summary>Where the burst sits relative to the car, in world axes.</summary>
    public Vector3 offset;

    public void SetPositionAndRotation(Transform obj)
    {
        obj.SetPositionAndRotation(transform.position + offset, transform.rotation);
        obj.SetParent(transform, true);
        Destroy(obj.gameObject, BurstSeconds);
    }
}
