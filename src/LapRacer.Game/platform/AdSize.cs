namespace LapRacer.Game.Platform;

/// <summary>A banner's size in canvas units.</summary>
public sealed record AdSize(int Width, int Height)
{
    /// <summary>The networks' standard banner.</summary>
    public static readonly AdSize Banner = new(320, 50);
}
