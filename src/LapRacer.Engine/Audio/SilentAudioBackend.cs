namespace LapRacer.Engine;

/// <summary>No sound device: everything plays silently.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public void Dispose() { }
}
