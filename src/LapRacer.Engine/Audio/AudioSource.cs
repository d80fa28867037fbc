namespace LapRacer.Engine;

/// <summary>
/// Plays clips on its object. A clip that does not loop stops by itself at its end; disabling or destroying the
/// source stops it; with <see cref="playOnAwake"/> it starts its clip whenever it is enabled.
/// </summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;
    public bool playOnAwake = true;
    /// <summary>Music is heard at its own volume; every other source is a sound effect, scaled by the effects volume.</summary>
    public bool music;

    float _volume = 1f, _pitch = 1f;
    bool _loop, _mute, paused;
    AudioVoice? main;
    List<AudioVoice> shots = new();

    public float volume
    {
        get => _volume;
        set { _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f); Refresh(); }
    }

    /// <summary>Playback speed, 0..3: 2 plays an octave up in half the time.</summary>
    public float pitch
    {
        get => _pitch;
        set
        {
            _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 3f);
            Each(static (b, v, s) => b.SetPitch(v.handle, s._pitch));
        }
    }

    public bool loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (main is null) return;
            main.loop = value;
            Backend.SetLoop(main.handle, value);
        }
    }

    public bool mute
    {
        get => _mute;
        set { _mute = value; Refresh(); }
    }

    /// <summary>True while the clip or a one-shot sounds; false when paused.</summary>
    public bool isPlaying => !paused && (main is not null || shots.Count > 0);

    /// <summary>Seconds into the clip; setting it jumps there while playing.</summary>
    public float time
    {
        get => main is null ? 0f : (float)main.position;
        set
        {
            if (main is null) return;
            var at = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, main.clip.length);
            Backend.Stop(main.handle);
            main = Start(main.clip, at, main.loop, 1f);
            if (paused) Backend.SetPaused(main.handle, true);
        }
    }

    static IAudioBackend Backend => GameHost.Current.Audio.Backend;

    /// <summary>Plays <see cref="clip"/> from the start, cutting off what it was playing.</summary>
    public void Play()
    {
        if (!CanPlay(clip)) return;
        StopMain();
        UnPause();
        main = Start(clip!, 0f, _loop, 1f);
    }

    /// <summary>Plays <paramref name="oneShot"/> once over whatever plays, at this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (!CanPlay(oneShot)) return;
        UnPause();
        shots.Add(Start(oneShot!, 0f, false, float.IsNaN(volumeScale) ? 0f : Math.Max(0f, volumeScale)));
    }

    public void Stop()
    {
        StopMain();
        foreach (var s in shots) Backend.Stop(s.handle);
        shots.Clear();
        paused = false;
    }

    public void Pause()
    {
        if (paused) return;
        paused = true;
        Each(static (b, v, _) => b.SetPaused(v.handle, true));
    }

    public void UnPause()
    {
        if (!paused) return;
        paused = false;
        Each(static (b, v, _) => b.SetPaused(v.handle, false));
    }

    public override void OnEnable()
    {
        if (playOnAwake && clip is not null) Play();
    }

    public override void OnDisable() => Stop();

    protected internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        main = null;
        shots = new List<AudioVoice>();
        paused = false;
    }

    bool CanPlay(AudioClip? c)
    {
        if (c is null) return false;
        if (isActiveAndEnabled) return true;
        Log.Warning($"Cannot play a disabled audio source ('{name}').");
        return false;
    }

    AudioVoice Start(AudioClip c, float at, bool looping, float volumeScale)
    {
        var host = GameHost.Current;
        host.Audio.Track(this);
        int handle = host.Audio.Backend.Play(c, at, looping, Loudness(volumeScale), _pitch);
        return new AudioVoice { clip = c, handle = handle, volumeScale = volumeScale, startFrame = host.Clock.frameCount, loop = looping, position = at };
    }

    void StopMain()
    {
        if (main is null) return;
        Backend.Stop(main.handle);
        main = null;
    }

    float Loudness(float volumeScale) => _mute ? 0f : _volume * volumeScale * (music ? 1f : GameHost.Current.Audio.EffectsVolume);

    internal void Refresh()
    {
        Each(static (b, v, s) => b.SetVolume(v.handle, s.Loudness(v.volumeScale)));
    }

    // Static lambdas: the engine sound sets its pitch every frame and should not allocate doing so.
    void Each(Action<IAudioBackend, AudioVoice, AudioSource> apply)
    {
        var b = Backend;
        if (main is not null) apply(b, main, this);
        foreach (var s in shots) apply(b, s, this);
    }

    /// <summary>Called by the audio system once a frame; false when nothing is left sounding.</summary>
    internal bool Advance(float dt, int frame)
    {
        if (paused) return true;
        if (main is not null && !main.Advance(dt, _pitch, frame)) StopMain();
        for (int i = shots.Count - 1; i >= 0; i--)
            if (!shots[i].Advance(dt, _pitch, frame))
            {
                Backend.Stop(shots[i].handle);
                shots.RemoveAt(i);
            }
        return main is not null || shots.Count > 0;
    }
}
