using LapRacer.Engine;

namespace LapRacer.Game.Kit;

/// <summary>
/// The game's sounds, synthesised on first use and kept: interface clicks, pickups, the engine loop (played
/// pitched by the revs) and the menu music loop. Loops are whole numbers of their waves long so they join cleanly.
/// </summary>
public static class GameSounds
{
    static readonly Lazy<AudioClip> click = new(() => Clip(ClipNames.Normal, Pluck(1250f, 0.05f, Waveform.Triangle, 0.5f)));
    static readonly Lazy<AudioClip> confirm = new(() => Clip(ClipNames.Confirm, Synth.Concat(Pluck(660f, 0.07f), Pluck(990f, 0.12f))));
    static readonly Lazy<AudioClip> cancel = new(() => Clip(ClipNames.CLickCancel, Synth.Concat(Pluck(620f, 0.07f), Pluck(415f, 0.12f))));
    static readonly Lazy<AudioClip> toggle = new(() => Clip(ClipNames.Toggle, Synth.LowPass(Pluck(900f, 0.04f, Waveform.Square, 0.25f), 3000f)));
    static readonly Lazy<AudioClip> error = new(() => Clip(ClipNames.Error, Synth.LowPass(Synth.Concat(
        Pluck(180f, 0.12f, Waveform.Square, 0.3f), Synth.Silence(0.04f), Pluck(150f, 0.18f, Waveform.Square, 0.3f)), 1800f)));
    static readonly Lazy<AudioClip> purchase = new(() => Clip(ClipNames.Purchase, Synth.Concat(
        Pluck(523f, 0.08f), Pluck(659f, 0.08f), Pluck(784f, 0.08f), Pluck(1047f, 0.3f))));
    static readonly Lazy<AudioClip> chat = new(() => Clip(ClipNames.Chat, Synth.Concat(Pluck(880f, 0.09f, amplitude: 0.35f), Pluck(1320f, 0.16f, amplitude: 0.35f))));
    static readonly Lazy<AudioClip> coin = new(() => Clip("Coin", Synth.Concat(
        Synth.Tone(988f, 0.06f, Waveform.Square, 0.22f), Synth.Tone(1319f, 0.25f, Waveform.Square, 0.22f, Envelope.Pluck(0.25f)))));
    static readonly Lazy<AudioClip> countdownBeep = new(() => Clip("CountdownBeep", Synth.Tone(660f, 0.25f, Waveform.Square, 0.25f, Envelope.Pluck(0.25f))));
    static readonly Lazy<AudioClip> countdownGo = new(() => Clip("CountdownGo", Synth.Tone(1320f, 0.6f, Waveform.Square, 0.25f, Envelope.Pluck(0.6f))));
    static readonly Lazy<AudioClip> engine = new(() => Clip("EngineLoop", EngineLoop()));
    static readonly Lazy<AudioClip> music = new(() => Clip("Music", MusicLoop()));

    public static AudioClip Click => click.Value;
    public static AudioClip Confirm => confirm.Value;
    /// <summary>The clip behind the name "CLickCancel".</summary>
    public static AudioClip Cancel => cancel.Value;
    public static AudioClip Toggle => toggle.Value;
    public static AudioClip Error => error.Value;
    public static AudioClip Purchase => purchase.Value;
    public static AudioClip Chat => chat.Value;
    public static AudioClip Coin => coin.Value;
    /// <summary>The start lights' "3", "2", "1" and their higher, longer "GO".</summary>
    public static AudioClip CountdownBeep => countdownBeep.Value;
    public static AudioClip CountdownGo => countdownGo.Value;
    /// <summary>Half a second of idling engine that loops; raise its pitch with the revs.</summary>
    public static AudioClip Engine => engine.Value;
    /// <summary>Eight seconds of music that loops.</summary>
    public static AudioClip Music => music.Value;

    static AudioClip Clip(string name, float[] pcm) => new(name, pcm);

    static float[] Pluck(float hz, float seconds, Waveform wave = Waveform.Sine, float amplitude = 0.45f)
        => Synth.Tone(hz, seconds, wave, amplitude, new Envelope(0.003f, seconds * 0.8f, 0.15f, seconds * 0.2f));

    /// <summary>A four-cylinder burble: 60 Hz with its harmonics, pulsed at the firing rate, softened.</summary>
    static float[] EngineLoop()
    {
        const float seconds = 0.5f;
        var s = Synth.Mix(
            Synth.Tone(60f, seconds, Waveform.Sawtooth, 0.35f),
            Synth.Tone(120f, seconds, Waveform.Square, 0.12f),
            Synth.Tone(180f, seconds, Waveform.Sine, 0.1f));
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / Synth.SampleRate;
            s[i] *= 0.7f + 0.3f * MathF.Sin(2 * MathF.PI * 30f * t);
        }
        // Filter two rounds and keep the second, so the filter has settled and the end meets the start.
        var twice = Synth.LowPass(Synth.Concat(s, s), 900f);
        return twice[s.Length..];
    }

    /// <summary>C, A minor, F, G at 120 beats a minute: bass on the beat, an arpeggio in eighths, a soft kick.</summary>
    static float[] MusicLoop()
    {
        const float beat = 0.5f, eighth = beat / 2f;
        float[][] chords = [[261.6f, 329.6f, 392f], [220f, 261.6f, 329.6f], [174.6f, 220f, 261.6f], [196f, 246.9f, 293.7f]];
        var bars = new List<float[]>();
        foreach (var chord in chords)
        {
            var bass = Synth.Concat(Enumerable.Range(0, 4).Select(_ => Synth.Tone(chord[0] / 2f, beat, Waveform.Triangle, 0.28f, new Envelope(0.005f, 0.3f, 0.4f, 0.05f))).ToArray());
            int[] order = [0, 1, 2, 1, 0, 1, 2, 1];
            var arp = Synth.Concat(order.Select(k => Synth.Tone(chord[k] * 2f, eighth, Waveform.Square, 0.07f, new Envelope(0.004f, 0.15f, 0.2f, 0.03f))).ToArray());
            var kick = Synth.Concat(Enumerable.Range(0, 4).Select(_ => Synth.Concat(Synth.Sweep(140f, 45f, 0.12f, Waveform.Sine, 0.4f, Envelope.Pluck(0.12f)), Synth.Silence(beat - 0.12f))).ToArray());
            bars.Add(Synth.Mix(bass, Synth.LowPass(arp, 2500f), kick));
        }
        return Synth.Concat(bars.ToArray());
    }
}
