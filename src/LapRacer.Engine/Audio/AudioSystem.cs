namespace LapRacer.Engine;

/// <summary>
/// The host's audio: the listener volume and the playing sources. Sources are timed here in real time, also while
/// the game's time scale is 0, the same with or without a sound device.
/// </summary>
public sealed class AudioSystem : IDisposable
{
    readonly List<AudioSource> playing = new();
    float volume = 1f, effectsVolume = 1f;

    public IAudioBackend Backend { get; }

    internal AudioSystem(IAudioBackend backend) => Backend = backend;

    /// <summary>Master volume, clamped to 0..1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            Backend.SetMasterVolume(volume);
        }
    }

    /// <summary>The sound effects' share of the master volume, 0..1: every source but music (<see cref="AudioSource.music"/>).</summary>
    public float EffectsVolume
    {
        get => effectsVolume;
        set
        {
            effectsVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            foreach (var s in playing) s.Refresh();
        }
    }

    internal void Track(AudioSource source)
    {
        if (!playing.Contains(source)) playing.Add(source);
    }

    internal void Update()
    {
        var clock = GameHost.Current.Clock;
        for (int i = playing.Count - 1; i >= 0; i--)
            if (!playing[i].Advance(clock.unscaledDeltaTime, clock.frameCount)) playing.RemoveAt(i);
        Backend.Update();
    }

    public void Dispose() => Backend.Dispose();
}
