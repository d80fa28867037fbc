namespace LapRacer.Game.Platform;

/// <summary>Why a consent step failed.</summary>
public sealed record FormError(int ErrorCode, string Message)
{
    public override string ToString() => Message;
}
