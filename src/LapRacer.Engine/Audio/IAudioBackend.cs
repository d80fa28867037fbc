namespace LapRacer.Engine;

/// <summary>What the audio system needs from a sound device.</summary>
public interface IAudioBackend : IDisposable
{
}
