namespace LapRacer.Engine;

/// <summary>
/// What the audio system needs from a sound device. The system keeps time itself (what plays, where, when a clip
/// ends), so a backend only renders: it never decides that a voice has finished.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Starts a voice of <paramref name="clip"/> at <paramref name="startSeconds"/>; returns its handle.</summary>
    int Play(AudioClip clip, float startSeconds, bool loop, float volume, float pitch);
    void Stop(int voice);
    void SetPaused(int voice, bool paused);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
    void SetLoop(int voice, bool loop);
    void SetMasterVolume(float volume);
    /// <summary>Once per frame, to keep the device fed.</summary>
    void Update();
}
