using RL = Raylib_cs;

namespace LapRacer.Engine.Raylib;

/// <summary>
/// Sound through Raylib's device. Each voice is an audio stream fed from its clip a chunk at a time, so loops
/// join without a gap and pitch and volume change while it plays. Streams are reused once their voice stops.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    // Frames per stream sub-buffer: about 93 ms at 44.1 kHz, enough to ride out a slow frame.
    const int ChunkFrames = 4096;

    sealed class Voice
    {
        public required RL.AudioStream stream;
        public required AudioClip clip;
        public required int cursor;
        public bool loop, paused;
        public float pitch;
    }

    readonly Dictionary<int, Voice> voices = new();
    readonly Dictionary<int, Stack<RL.AudioStream>> idle = new();
    readonly float[] chunk = new float[ChunkFrames];
    int nextHandle;

    RaylibAudioBackend() { }

    /// <summary>The Raylib backend when a sound device opens; otherwise a silent one, said once in the log.</summary>
    public static IAudioBackend TryOpen()
    {
        try
        {
            RL.Raylib.SetAudioStreamBufferSizeDefault(ChunkFrames);
            RL.Raylib.InitAudioDevice();
            if (RL.Raylib.IsAudioDeviceReady()) return new RaylibAudioBackend();
        }
        catch (DllNotFoundException) { }
        Log.Info("No sound device; the game runs silent.");
        return new SilentAudioBackend();
    }

    public int Play(AudioClip clip, float startSeconds, bool loop, float volume, float pitch)
    {
        var v = new Voice
        {
            stream = Rent(clip.frequency),
            clip = clip,
            cursor = Math.Clamp((int)(startSeconds * clip.frequency), 0, clip.samples),
            loop = loop,
        };
        RL.Raylib.SetAudioStreamVolume(v.stream, volume);
        ApplyPitch(v, pitch);
        Feed(v);
        RL.Raylib.PlayAudioStream(v.stream);
        voices[++nextHandle] = v;
        return nextHandle;
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        RL.Raylib.StopAudioStream(v.stream);
        idle[(int)v.stream.SampleRate].Push(v.stream);
    }

    public void SetPaused(int voice, bool paused)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        v.paused = paused;
        Hold(v);
    }

    public void SetVolume(int voice, float volume)
    {
        if (voices.TryGetValue(voice, out var v)) RL.Raylib.SetAudioStreamVolume(v.stream, volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (voices.TryGetValue(voice, out var v)) ApplyPitch(v, pitch);
    }

    public void SetLoop(int voice, bool loop)
    {
        if (voices.TryGetValue(voice, out var v)) v.loop = loop;
    }

    public void SetMasterVolume(float volume) => RL.Raylib.SetMasterVolume(volume);

    public void Update()
    {
        foreach (var v in voices.Values)
            if (!v.paused && v.pitch > 0) Feed(v);
    }

    // A pitch of 0 holds the sound still; the device's resampler needs a positive rate.
    void ApplyPitch(Voice v, float pitch)
    {
        v.pitch = pitch;
        if (pitch > 0) RL.Raylib.SetAudioStreamPitch(v.stream, pitch);
        Hold(v);
    }

    static void Hold(Voice v)
    {
        if (v.paused || v.pitch <= 0) RL.Raylib.PauseAudioStream(v.stream);
        else RL.Raylib.ResumeAudioStream(v.stream);
    }

    RL.AudioStream Rent(int sampleRate)
    {
        if (!idle.TryGetValue(sampleRate, out var pool)) idle[sampleRate] = pool = new Stack<RL.AudioStream>();
        return pool.Count > 0 ? pool.Pop() : RL.Raylib.LoadAudioStream((uint)sampleRate, 32, 1);
    }

    /// <summary>Refills every sub-buffer the device has finished with; past the end of a clip that does not
    /// loop it plays silence until the audio system stops the voice.</summary>
    void Feed(Voice v)
    {
        var data = v.clip.Data;
        while (RL.Raylib.IsAudioStreamProcessed(v.stream))
        {
            int filled = 0;
            while (filled < ChunkFrames && data.Length > 0)
            {
                if (v.cursor >= data.Length)
                {
                    if (!v.loop) break;
                    v.cursor = 0;
                }
                int n = Math.Min(ChunkFrames - filled, data.Length - v.cursor);
                data.Slice(v.cursor, n).CopyTo(chunk.AsSpan(filled));
                v.cursor += n;
                filled += n;
            }
            chunk.AsSpan(filled).Clear();
            fixed (float* p = chunk) RL.Raylib.UpdateAudioStream(v.stream, p, ChunkFrames);
        }
    }

    public void Dispose()
    {
        foreach (var v in voices.Values) RL.Raylib.UnloadAudioStream(v.stream);
        foreach (var pool in idle.Values)
            foreach (var s in pool) RL.Raylib.UnloadAudioStream(s);
        voices.Clear();
        idle.Clear();
        RL.Raylib.CloseAudioDevice();
    }
}
