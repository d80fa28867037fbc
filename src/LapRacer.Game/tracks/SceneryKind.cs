namespace LapRacer.Game;

/// <summary>What stands beside a track.</summary>
public enum SceneryKind
{
    Trees,
    Desert,
    Snow,
    City,
}
