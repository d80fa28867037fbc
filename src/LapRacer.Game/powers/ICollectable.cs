namespace LapRacer.Game.Powers;

/// <summary>A pickup lying on the track.</summary>
public interface ICollectable
{
    PowerName PowerName { get; }
    void Collect();
}
