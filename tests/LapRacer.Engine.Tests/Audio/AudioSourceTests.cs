/*
 * Checks how AudioSource and AudioListener turn plays, stops and volume changes into calls on an
 * audio device, and how playback time advances with the frames of the host. RecordingBackend
 * stands in for the device and keeps the voices now sounding in a dictionary, which the tests read
 * next to the source's own state. The backend never reports that a sound has ended, so the ends
 * seen here come from the engine's own clock. Most checks count frames of 0.02 s: the half-second
 * clip lasts 25 of them and the one-second clip 50.
 */
using LapRacer.Engine;

namespace LapRacer.Engine.Tests;

public sealed class AudioSourceTests : IDisposable
{
    /// <summary>Records what the system asks of the device.</summary>
    sealed class RecordingBackend : IAudioBackend
    {
        /// <summary>
        /// Keyed by voice number. A voice is added by Play and removed by Stop, so an empty
        /// dictionary means that the engine has stopped all it started.
        /// </summary>
        public readonly Dictionary<int, (AudioClip clip, float volume)> live = new();
        /// <summary>
        /// Starts outside the range of 0 to 1, so a test that finds an expected volume here knows
        /// that the engine sent it.
        /// </summary>
        public float master = -1;
        int next;
        public int Play(AudioClip clip, float startSeconds, bool loop, float volume, float pitch)
        {
            live[++next] = (clip, volume);
            return next;
        }
        /// <summary>
        /// Fails the test if the engine stops a voice twice or stops one it never started.
        /// </summary>
        public void Stop(int voice) => Assert.True(live.Remove(voice), $"voice {voice} stopped twice or never started");
        public void SetPaused(int voice, bool paused) { }
        /// <summary>
        /// Reading the old entry first makes this throw for a voice that is not live, so a late
        /// volume change cannot go unnoticed.
        /// </summary>
        public void SetVolume(int voice, float volume) => live[voice] = (live[voice].clip, volume);
        public void SetPitch(int voice, float pitch) { }
        public void SetLoop(int voice, bool loop) { }
        public void SetMasterVolume(float volume) => master = volume;
        public void Update() { }
        public void Dispose() { }
    }

    const float Dt = 0.02f;
    readonly RecordingBackend device = new();
    readonly GameHost host;
    readonly AudioClip half = new("half", new float[Synth.SampleRate / 2]);
    readonly AudioClip second = new("second", new float[Synth.SampleRate]);

    public AudioSourceTests() => host = new GameHost(Path.Combine(Path.GetTempPath(), "lapracer-tests", Guid.NewGuid().ToString("N")), device);

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Builds the source on an inactive object and activates it last, so that clip, playOnAwake and
    /// loop are already set when the source is enabled. Otherwise playOnAwake would have no clip to
    /// start.
    /// </summary>
    AudioSource Source(AudioClip? clip, bool playOnAwake = false, bool loop = false)
    {
        var go = new GameObject("speaker");
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.clip = clip;
        s.playOnAwake = playOnAwake;
        s.loop = loop;
        go.SetActive(true);
        return s;
    }

    void Frames(int n)
    {
        for (int i = 0; i < n; i++) host.Step(Dt);
    }

    [Fact]
    public void Play_runs_the_clip_in_real_time_and_stop_rewinds()
    {
        var s = Source(second);
        Assert.False(s.isPlaying);
        s.Play();
        Assert.True(s.isPlaying);
        Frames(10);
        Assert.Equal(0.2f, s.time, 4);
        s.Stop();
        Assert.False(s.isPlaying);
        Assert.Equal(0f, s.time);
        Assert.Empty(device.live);
    }

    /// <summary>
    /// Checks both sides of the end: still playing one frame before it and stopped on it. At pitch
    /// 2 the half-second clip takes 0.25 s, or 12.5 frames, so it ends in the 13th; at pitch 0.5 it
    /// takes 1 s, or 50 frames.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 25)]
    [InlineData(0f, 1f, 25)] // paused game: audio keeps real time
    [InlineData(1f, 2f, 13)] // an octave up runs half as long (12.5 frames)
    [InlineData(0f, 0.5f, 50)]
    public void A_clip_that_does_not_loop_stops_at_its_end(float timeScale, float pitch, int frames)
    {
        Time.timeScale = timeScale;
        var s = Source(half);
        s.pitch = pitch;
        s.Play();
        Frames(frames - 1);
        Assert.True(s.isPlaying);
        Frames(1);
        Assert.False(s.isPlaying);
        Assert.Empty(device.live);
    }

    /// <summary>
    /// The sound starts inside the Update of the first frame, and that frame must not count towards
    /// its time. It therefore stands at 0 after frame 1, still plays after 24 more (0.48 s) and
    /// ends on the 25th.
    /// </summary>
    [Fact]
    public void A_sound_started_during_a_frame_counts_from_the_next()
    {
        var s = Source(half);
        var starter = s.gameObject.AddComponent<StartOnFirstUpdate>();
        starter.source = s;
        Frames(1);
        Assert.True(s.isPlaying);
        Assert.Equal(0f, s.time);
        Frames(24);
        Assert.True(s.isPlaying);
        Frames(1);
        Assert.False(s.isPlaying);
    }

    sealed class StartOnFirstUpdate : Behaviour
    {
        public AudioSource? source;
        public override void Update()
        {
            if (Time.frameCount == 1) source!.Play();
        }
    }

    [Fact]
    public void A_looping_clip_wraps_around_until_stopped()
    {
        var s = Source(half, loop: true);
        s.Play();
        Frames(65);
        Assert.True(s.isPlaying);
        // 65 frames are 1.3 s, which is two full rounds of 0.5 s and 0.3 s into the third.
        Assert.Equal(0.3f, s.time, 3);
        // Turning the loop off lets the current round finish: the 0.2 s left are 10 frames, so it
        // plays through 9 and ends on the next.
        s.loop = false;
        Frames(9);
        Assert.True(s.isPlaying);
        Frames(1);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void A_one_shot_plays_over_the_clip_and_stop_silences_both()
    {
        var s = Source(second);
        s.volume = 0.5f;
        s.Play();
        s.PlayOneShot(half, 0.5f);
        // A null clip is ignored: the count below stays at two voices, the clip and the first
        // one-shot.
        s.PlayOneShot(null);
        Assert.Equal(2, device.live.Count);
        // The source's volume and the one-shot's own scale multiply: 0.5 * 0.5 = 0.25.
        Assert.Contains(device.live.Values, v => v.clip == half && v.volume == 0.25f);
        // 26 frames are 0.52 s, just past the end of the half-second one-shot.
        Frames(26);
        Assert.Equal(0.52f, s.time, 3); // the one-shot ended without touching the clip
        Assert.Single(device.live);

        s.PlayOneShot(half);
        s.Stop();
        Assert.False(s.isPlaying);
        Assert.Empty(device.live);
    }

    [Fact]
    public void A_one_shot_alone_counts_as_playing()
    {
        var s = Source(null);
        s.PlayOneShot(half);
        Assert.True(s.isPlaying);
        Frames(25);
        Assert.False(s.isPlaying);
    }

    [Fact]
    public void Pause_holds_the_position_and_unpause_goes_on()
    {
        var s = Source(second);
        s.Play();
        Frames(10);
        s.Pause();
        Assert.False(s.isPlaying);
        // Two seconds of pause, longer than the whole clip, must not move the position from 0.2 s.
        Frames(100);
        Assert.Equal(0.2f, s.time, 4);
        s.UnPause();
        Assert.True(s.isPlaying);
        Frames(5);
        Assert.Equal(0.3f, s.time, 4);
        // Play on a source that is already running starts it again from the beginning.
        s.Play();
        Assert.Equal(0f, s.time);
    }

    [Fact]
    public void Setting_time_jumps_within_the_clip()
    {
        var s = Source(second);
        s.Play();
        // The jump leaves 0.1 s of the one-second clip, which is 5 frames.
        s.time = 0.9f;
        Frames(4);
        Assert.True(s.isPlaying);
        Frames(1);
        Assert.False(s.isPlaying);
        Assert.Empty(device.live); // the jump replaced the voice, and the end stopped the new one
    }

    [Fact]
    public void Mute_and_volume_reach_the_device()
    {
        var s = Source(second);
        s.Play();
        // The same voice number is looked up after each change, so the volume must reach the
        // running voice instead of restarting the sound under a new one.
        int voice = device.live.Keys.Single();
        s.volume = 3f;
        Assert.Equal(1f, device.live[voice].volume);
        s.mute = true;
        Assert.Equal(0f, device.live[voice].volume);
        s.mute = false;
        s.volume = -1f;
        Assert.Equal(0f, s.volume);
    }

    /// <summary>
    /// Volumes are held to the range 0 to 1, and NaN, which no comparison would catch as too low or
    /// too high, becomes 0. The listener and the device must agree.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Listener_volume_is_clamped(float set, float expected)
    {
        AudioListener.volume = set;
        Assert.Equal(expected, AudioListener.volume);
        Assert.Equal(expected, device.master);
    }

    /// <summary>
    /// Covers three ways for a source to go silent: its own enabled flag, destruction of its
    /// object, and deactivation of a parent above it.
    /// </summary>
    [Fact]
    public void Disabling_destroying_or_deactivating_stops_the_source()
    {
        var a = Source(second);
        var b = Source(second);
        var parent = new GameObject("parent");
        var c = Source(second);
        c.transform.SetParent(parent.transform);
        foreach (var s in new[] { a, b, c }) s.Play();

        a.enabled = false;
        EngineObject.Destroy(b.gameObject);
        parent.SetActive(false);
        Frames(1);

        Assert.All(new[] { a, b, c }, s => Assert.False(s.isPlaying));
        Assert.Empty(device.live);
        a.Play(); // refused while disabled
        Assert.False(a.isPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_the_clip_on_every_enable()
    {
        var quiet = Source(second, playOnAwake: false);
        Assert.False(quiet.isPlaying);

        var s = Source(second, playOnAwake: true);
        Assert.True(s.isPlaying);
        Frames(10);
        s.enabled = false;
        s.enabled = true;
        Assert.True(s.isPlaying);
        // Enabling again restarts the clip from 0 and does not resume at the 0.2 s reached before.
        Assert.Equal(0f, s.time);
    }

    /// <summary>
    /// The copy starts at 0 with a voice of its own, so stopping it leaves the first source playing
    /// at its 0.2 s.
    /// </summary>
    [Fact]
    public void A_copy_of_a_playing_source_plays_on_its_own()
    {
        var s = Source(second, playOnAwake: true);
        Frames(10);
        var copy = EngineObject.Instantiate(s);
        Assert.True(copy.isPlaying);
        Assert.Equal(0f, copy.time);
        copy.Stop();
        Assert.True(s.isPlaying);
        Assert.Equal(0.2f, s.time, 4);
    }

    /// <summary>
    /// The music voice keeps the volume 0.5 throughout, and the checks use that number to tell it
    /// from the effects.
    /// </summary>
    [Fact]
    public void The_effects_volume_scales_every_source_but_music_at_once_and_for_new_sounds()
    {
        var engine = Source(second, loop: true);
        engine.volume = 0.8f;
        engine.Play();
        var music = Source(second, loop: true);
        music.music = true;
        music.volume = 0.5f;
        music.Play();
        Frames(1);

        host.Audio.EffectsVolume = 0.25f;
        Assert.Equal(0.8f * 0.25f, device.live.Values.Single(v => v.volume != 0.5f).volume, 4);
        Assert.Contains(device.live.Values, v => v.volume == 0.5f);
        engine.PlayOneShot(half);
        // Nothing has been removed from the dictionary in this test, so the last entry is the
        // one-shot just started. It gets 0.8 * 0.25 = 0.2, like the running engine sound.
        Assert.Equal(0.8f * 0.25f, device.live.Values.Last().volume, 4);

        host.Audio.EffectsVolume = float.NaN;
        Assert.All(device.live.Values.Where(v => v.volume != 0.5f), v => Assert.Equal(0f, v.volume));
    }
}
