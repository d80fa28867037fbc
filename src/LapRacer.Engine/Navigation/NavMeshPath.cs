using System.Numerics;

namespace LapRacer.Engine;

/// <summary>The result of a path calculation: the corners from start to end, both included.</summary>
public sealed class NavMeshPath
{
    public Vector3[] corners { get; internal set; } = [];
    public NavMeshPathStatus status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    public void ClearCorners()
    {
        corners = [];
        status = NavMeshPathStatus.PathInvalid;
    }
}
