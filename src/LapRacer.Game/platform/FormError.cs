namespace LapRacer.Game;

/// <summary>Why a consent step failed.</summary>
public sealed record FormError(int errorCode, string message)
{
    public override string ToString() => message;
}
