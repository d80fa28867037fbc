namespace LapRacer.Engine;

public abstract class Collider : Behaviour
{
    public bool isTrigger;
}
