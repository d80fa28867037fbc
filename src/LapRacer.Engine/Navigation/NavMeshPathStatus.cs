namespace LapRacer.Engine;

public enum NavMeshPathStatus
{
    /// <summary>The corners end at the asked destination.</summary>
    PathComplete,
    /// <summary>The destination was off the mesh; the corners end at the nearest point on it.</summary>
    PathPartial,
    PathInvalid,
}
