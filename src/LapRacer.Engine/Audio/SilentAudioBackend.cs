namespace LapRacer.Engine;

/// <summary>No sound device: everything plays silently, while the audio system still keeps time.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public int Play(AudioClip clip, float startSeconds, bool loop, float volume, float pitch) => 0;
    public void Stop(int voice) { }
    public void SetPaused(int voice, bool paused) { }
    public void SetVolume(int voice, float volume) { }
    public void SetPitch(int voice, float pitch) { }
    public void SetLoop(int voice, bool loop) { }
    public void SetMasterVolume(float volume) { }
    public void Update() { }
    public void Dispose() { }
}
