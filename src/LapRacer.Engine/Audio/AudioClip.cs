namespace LapRacer.Engine;

/// <summary>A named mono sound made in code: PCM samples in -1..1 at a sample rate.</summary>
public sealed class AudioClip
{
    readonly float[] data;

    public string name { get; }
    /// <summary>Samples per second.</summary>
    public int frequency { get; }
    /// <summary>Number of samples.</summary>
    public int samples => data.Length;
    /// <summary>Length in seconds.</summary>
    public float length => (float)data.Length / frequency;
    public ReadOnlySpan<float> Data => data;

    /// <summary>The clip keeps <paramref name="pcm"/> as it is; do not change the array afterwards.</summary>
    public AudioClip(string name, float[] pcm, int frequency = Synth.SampleRate)
    {
        ArgumentNullException.ThrowIfNull(pcm);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frequency);
        this.name = name ?? "";
        data = pcm;
        this.frequency = frequency;
    }

    public override string ToString() => name;
}
