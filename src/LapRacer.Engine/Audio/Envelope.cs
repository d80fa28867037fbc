namespace LapRacer.Engine;

/// <summary>
/// Attack-decay-sustain-release loudness over a sound: rises to full in <see cref="attack"/> seconds, falls to
/// <see cref="sustain"/> over <see cref="decay"/>, holds, and fades to silence over the last <see cref="release"/>.
/// </summary>
public readonly record struct Envelope(float attack, float decay, float sustain, float release)
{
    /// <summary>Full loudness throughout, for loops that must join without a dip.</summary>
    public static readonly Envelope Flat = new(0, 0, 1, 0);

    /// <summary>A struck sound: instant rise, falling away over <paramref name="seconds"/>.</summary>
    public static Envelope Pluck(float seconds) => new(0.002f, seconds, 0, 0);

    /// <summary>Gain at <paramref name="t"/> seconds into a sound lasting <paramref name="duration"/>.</summary>
    public float At(float t, float duration)
    {
        float g;
        if (t < attack) g = t / attack;
        else if (t < attack + decay) g = 1 - (1 - sustain) * (t - attack) / decay;
        else g = sustain;
        float left = duration - t;
        if (left < release) g *= Math.Max(0, left / release);
        return g;
    }
}
