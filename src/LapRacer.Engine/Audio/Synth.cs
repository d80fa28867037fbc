namespace LapRacer.Engine;

/// <summary>Small building blocks for sounds made in code: tones, sweeps, noise, filtering, mixing.</summary>
public static class Synth
{
    public const int SampleRate = 44100;

    public static int SampleCount(float seconds) => Math.Max(0, (int)MathF.Round(seconds * SampleRate));

    public static float[] Silence(float seconds) => new float[SampleCount(seconds)];

    public static float[] Tone(float frequency, float seconds, Waveform wave = Waveform.Sine, float amplitude = 0.5f, Envelope? envelope = null)
        => Sweep(frequency, frequency, seconds, wave, amplitude, envelope);

    /// <summary>A tone whose pitch glides linearly from <paramref name="fromHz"/> to <paramref name="toHz"/>.</summary>
    public static float[] Sweep(float fromHz, float toHz, float seconds, Waveform wave = Waveform.Sine, float amplitude = 0.5f, Envelope? envelope = null)
    {
        var env = envelope ?? Envelope.Flat;
        var s = new float[SampleCount(seconds)];
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / SampleRate;
            float hz = s.Length > 1 ? fromHz + (toHz - fromHz) * i / (s.Length - 1) : fromHz;
            s[i] = amplitude * env.At(t, seconds) * Wave(wave, phase);
            phase += hz / SampleRate;
            phase -= Math.Floor(phase);
        }
        return s;
    }

    /// <summary>One cycle of a waveform at <paramref name="phase"/> (0..1), starting at 0 and rising.</summary>
    public static float Wave(Waveform wave, double phase) => wave switch
    {
        Waveform.Square => phase < 0.5 ? 1f : -1f,
        Waveform.Triangle => (float)(phase < 0.25 ? 4 * phase : phase < 0.75 ? 2 - 4 * phase : 4 * phase - 4),
        Waveform.Sawtooth => (float)(phase < 0.5 ? 2 * phase : 2 * phase - 2),
        _ => (float)Math.Sin(2 * Math.PI * phase),
    };

    /// <summary>White noise; the same seed gives the same sound.</summary>
    public static float[] Noise(float seconds, float amplitude = 0.5f, Envelope? envelope = null, int seed = 1)
    {
        var env = envelope ?? Envelope.Flat;
        var random = new Random(seed);
        var s = new float[SampleCount(seconds)];
        for (int i = 0; i < s.Length; i++)
            s[i] = amplitude * env.At((float)i / SampleRate, seconds) * (float)(random.NextDouble() * 2 - 1);
        return s;
    }

    /// <summary>A one-pole low-pass filter: softens noise into rumble and takes the edge off square waves.</summary>
    public static float[] LowPass(float[] samples, float cutoffHz)
    {
        float a = 1 - MathF.Exp(-2 * MathF.PI * cutoffHz / SampleRate);
        var s = new float[samples.Length];
        float y = 0;
        for (int i = 0; i < s.Length; i++) s[i] = y += a * (samples[i] - y);
        return s;
    }

    /// <summary>Sums sounds that start together; the result is as long as the longest.</summary>
    public static float[] Mix(params float[][] parts)
    {
        var s = new float[parts.Length == 0 ? 0 : parts.Max(p => p.Length)];
        foreach (var p in parts)
            for (int i = 0; i < p.Length; i++) s[i] += p[i];
        return s;
    }

    /// <summary>Sounds one after another.</summary>
    public static float[] Concat(params float[][] parts)
    {
        var s = new float[parts.Sum(p => p.Length)];
        int at = 0;
        foreach (var p in parts)
        {
            p.CopyTo(s, at);
            at += p.Length;
        }
        return s;
    }

    /// <summary>Every sample times <paramref name="gain"/>.</summary>
    public static float[] Scale(float[] samples, float gain) => samples.Select(x => x * gain).ToArray();
}
