namespace LapRacer.Engine;

/// <summary>One clip sounding on a source, timed by the audio system.</summary>
sealed class AudioVoice
{
    public required AudioClip clip;
    public required int handle;
    public required float volumeScale;
    public required int startFrame;
    public bool loop;
    /// <summary>Seconds into the clip.</summary>
    public double position;

    /// <summary>Moves on by <paramref name="dt"/> real seconds; false once a clip that does not loop has ended.</summary>
    public bool Advance(float dt, float pitch, int frame)
    {
        // Started during this frame: the frame's time had passed before it began.
        if (frame == startFrame) return true;
        position += dt * pitch;
        double length = clip.length;
        if (position < length - Clock.Tolerance) return true;
        if (!loop || length <= 0) return false;
        position %= length;
        return true;
    }
}
