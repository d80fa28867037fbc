namespace LapRacer.Engine;

/// <summary>The body of a <see cref="VirtualCamera"/> that rides a <see cref="CameraPath"/>.</summary>
public sealed class TrackedDolly : Component
{
    public CameraPath? path;
    /// <summary>Where on the path, as a share of its length (0 start, 1 end).</summary>
    public float pathPosition;
}
