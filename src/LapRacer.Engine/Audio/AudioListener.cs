namespace LapRacer.Engine;

/// <summary>The global listener: one master volume over every source.</summary>
public static class AudioListener
{
    /// <summary>Master volume, clamped to 0..1.</summary>
    public static float volume
    {
        get => GameHost.Current.Audio.Volume;
        set => GameHost.Current.Audio.Volume = value;
    }
}
