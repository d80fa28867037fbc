/*
 * Checks the sample arrays that Synth generates by measuring them: zero crossings for pitch,
 * extremes for loudness and array length for duration. Envelopes, noise, filtering and mixing are
 * compared with values worked out by hand, and the last test wraps a tone in an AudioClip. The
 * tests need no host or audio device.
 */
using LapRacer.Engine;

namespace LapRacer.Engine.Tests;

public class SynthTests
{
    /// <summary>
    /// Counts the steps from below zero to zero or above, which happen once per period, so the
    /// count is close to frequency times seconds. A wave that starts at zero has no step there,
    /// hence the tolerance in the callers.
    /// </summary>
    static int RisingZeroCrossings(float[] s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++)
            if (s[i - 1] < 0 && s[i] >= 0) n++;
        return n;
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Sawtooth)]
    public void A_tone_has_its_length_pitch_and_loudness(Waveform wave)
    {
        var s = Synth.Tone(440, 0.5f, wave, 0.4f);
        Assert.Equal(Synth.SampleRate / 2, s.Length);
        // 440 Hz for half a second is 220 periods, give or take one at the ends.
        Assert.InRange(RisingZeroCrossings(s), 219, 221);
        Assert.InRange(s.Max(), 0.39f, 0.4f);
        Assert.InRange(s.Min(), -0.4f, -0.39f);
    }

    [Fact]
    public void A_sweep_glides_between_its_pitches()
    {
        var s = Synth.Sweep(200, 600, 1f);
        int firstHalf = RisingZeroCrossings(s[..(s.Length / 2)]);
        int secondHalf = RisingZeroCrossings(s[(s.Length / 2)..]);
        Assert.InRange(firstHalf, 148, 152); // 200 to 400 Hz over half a second: 300 on average
        // The average is 500 Hz over half a second, so about 250 crossings.
        Assert.InRange(secondHalf, 248, 252); // 400 to 600 Hz
    }

    [Fact]
    public void The_envelope_shapes_rise_hold_and_fade()
    {
        // Attack 0.1 s, decay 0.1 s, sustain level 0.5 and release 0.2 s. For a sound of 1 s, 0.15
        // is halfway down from 1 to 0.5, giving 0.75, and 0.9 is halfway through the release,
        // giving 0.25.
        var env = new Envelope(0.1f, 0.1f, 0.5f, 0.2f);
        Assert.Equal(0f, env.At(0, 1));
        Assert.Equal(0.5f, env.At(0.05f, 1), 4);
        Assert.Equal(1f, env.At(0.1f, 1), 4);
        Assert.Equal(0.75f, env.At(0.15f, 1), 4);
        Assert.Equal(0.5f, env.At(0.5f, 1), 4);
        Assert.Equal(0.25f, env.At(0.9f, 1), 4);
        Assert.Equal(0f, env.At(1f, 1), 4);

        var pluck = Synth.Tone(300, 0.2f, envelope: Envelope.Pluck(0.2f));
        Assert.True(MathF.Abs(pluck[^1]) < 0.001f);
        Assert.True(Synth.Tone(300, 0.2f, envelope: Envelope.Flat).Max() > 0.49f);
    }

    [Fact]
    public void Noise_is_repeatable_and_low_pass_tames_it()
    {
        var a = Synth.Noise(0.1f, 0.5f, seed: 4);
        Assert.Equal(a, Synth.Noise(0.1f, 0.5f, seed: 4));
        Assert.NotEqual(a, Synth.Noise(0.1f, 0.5f, seed: 5));
        Assert.All(a, x => Assert.InRange(x, -0.5f, 0.5f));

        // The mean jump between neighbouring samples, which is large for noise and falls when high
        // frequencies are removed.
        static float Roughness(float[] s) => s.Zip(s.Skip(1), (x, y) => MathF.Abs(y - x)).Average();
        Assert.True(Roughness(Synth.LowPass(a, 500)) < Roughness(a) / 5);
    }

    [Fact]
    public void Mix_sums_to_the_longest_and_concat_joins()
    {
        float[] a = [0.1f, 0.2f, 0.3f], b = [0.5f];
        // The shorter input counts as silence after its end, so only the first sample is a sum:
        // 0.1 + 0.5 = 0.6.
        Assert.Equal([0.6f, 0.2f, 0.3f], Synth.Mix(a, b));
        Assert.Equal([0.1f, 0.2f, 0.3f, 0.5f], Synth.Concat(a, b));
        Assert.Equal([0.2f, 0.4f, 0.6f], Synth.Scale(a, 2));
        Assert.Empty(Synth.Mix());
        Assert.Equal(Synth.SampleRate / 4, Synth.Silence(0.25f).Length);
    }

    [Fact]
    public void A_clip_knows_its_length()
    {
        var clip = new AudioClip("coin", Synth.Tone(880, 0.25f), 44100);
        Assert.Equal("coin", clip.name);
        Assert.Equal(0.25f, clip.length, 5);
        // 0.25 s at 44100 samples per second is 11025 samples.
        Assert.Equal(11025, clip.samples);
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("x", [], 0));
    }
}
