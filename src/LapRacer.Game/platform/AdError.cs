namespace LapRacer.Game.Platform;

/// <summary>Why the first network could not load or open an ad.</summary>
public sealed record AdError(string Message)
{
    public override string ToString() => Message;
}
