using LapRacer.Engine;

namespace LapRacer.Game.Powers;

/// <summary>The power pickup's sound: a rising sweep with a bright ping, unlike the coin's two-note chime.</summary>
public static class PowerSounds
{
    static readonly Lazy<AudioClip> pickup = new(() => new AudioClip("PowerPickup", Synth.Concat(
        Synth.Sweep(330f, 990f, 0.14f, Waveform.Triangle, 0.35f, new Envelope(0.005f, 0.12f, 0.6f, 0.02f)),
        Synth.Tone(1480f, 0.22f, Waveform.Sine, 0.3f, Envelope.Pluck(0.22f)))));

    public static AudioClip Pickup => pickup.Value;
}
