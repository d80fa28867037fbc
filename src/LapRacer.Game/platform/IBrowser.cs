namespace LapRacer.Game.Platform;

/// <summary>Opens a web address in the system's web browser.</summary>
public interface IBrowser
{
    /// <summary>False when no browser took the address (none installed, or it would not start).</summary>
    bool Open(string url);
}
