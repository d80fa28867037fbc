using LapRacer.Engine;

namespace LapRacer.Game.Powers;

/// <summary>A power's definition asset, shared by everything that refers to it.</summary>
public abstract class BasePowerSO
{
    public PowerName powerName;
    /// <summary>The power object spawned when the power is fired.</summary>
    public GameObject? powerTemplate;
    /// <summary>Written on firing: the place found for the latest power object.</summary>
    public Transform? SpawnPoint;
    /// <summary>Seconds a spawned power object lives.</summary>
    public float deactivateTime;
}
