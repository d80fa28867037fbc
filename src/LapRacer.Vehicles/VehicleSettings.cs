using LapRacer.Engine;

namespace LapRacer.Vehicles;

/// <summary>Settings shared by every car of the host until changed again (the settings menu writes them); a new host starts from the defaults.</summary>
public sealed class VehicleSettings
{
    public static VehicleSettings Instance
    {
        get
        {
            if (GameHost.Current.Services.Get<VehicleSettings>() is { } settings) return settings;
            GameHost.Current.Services.Set(settings = new VehicleSettings());
            return settings;
        }
    }

    public ControlScheme controlScheme = ControlScheme.TouchButtons;
    /// <summary>Whether the on-screen scheme drives now; off, only keyboard and gamepad do (tilt included).</summary>
    public bool onScreenControlsActive;
    /// <summary>When set, every car drives with the preset at <see cref="handlingPresetIndex"/> instead of its own handling.</summary>
    public bool overrideHandling;
    /// <summary>1 racing, 2 drift, 3 arcade.</summary>
    public int handlingPresetIndex = 1;
    public float tiltSensitivity = 2f;

    /// <summary>The preset in force, or null when cars use their own handling.</summary>
    public HandlingPreset? activePreset => !overrideHandling ? null : handlingPresetIndex switch
    {
        1 => HandlingPreset.Racing,
        2 => HandlingPreset.Drift,
        3 => HandlingPreset.Arcade,
        _ => null,
    };
}
