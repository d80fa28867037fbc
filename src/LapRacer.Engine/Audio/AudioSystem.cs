namespace LapRacer.Engine;

/// <summary>The host's audio: the listener volume and the playing sources.</summary>
public sealed class AudioSystem : IDisposable
{
    public IAudioBackend Backend { get; }
    internal AudioSystem(IAudioBackend backend) => Backend = backend;

    internal void Update() { }
    public void Dispose() => Backend.Dispose();
}
