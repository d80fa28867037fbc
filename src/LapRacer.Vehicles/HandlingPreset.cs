namespace LapRacer.Vehicles;

/// <summary>A handling override shared by every car: grip per axle, steering range and stability help.</summary>
public sealed record HandlingPreset(string name, float frontGrip, float rearGrip, float steerMultiplier, float stability)
{
    /// <summary>Planted and precise.</summary>
    public static readonly HandlingPreset Racing = new("Racing", 1.25f, 1.25f, 0.85f, 0.6f);
    /// <summary>Loose rear end that slides out under power and handbrake.</summary>
    public static readonly HandlingPreset Drift = new("Drift", 1.05f, 0.8f, 1.15f, 0.35f);
    /// <summary>Forgiving: strong grip, quick steering and a lot of help keeping straight.</summary>
    public static readonly HandlingPreset Arcade = new("Arcade", 1.4f, 1.5f, 1.1f, 1f);
}
