namespace LapRacer.Game.Tracks;

/// <summary>What stands beside a track.</summary>
public enum SceneryKind
{
    Trees,
    Desert,
    Snow,
    City,
}
