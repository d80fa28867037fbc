using LapRacer.Engine;

namespace LapRacer.Game.Powers;

/// <summary>A power pickup: the ability of its power takes it, and it vanishes.</summary>
public class Collectable : Behaviour, ICollectable
{
    public PowerName powerName;

    public PowerName PowerName => powerName;

    public void Collect() => gameObject.SetActive(false);
}
