using System.Numerics;

namespace LapRacer.Engine;

/// <summary>Path and position queries over the nav meshes of the running scene.</summary>
public static class NavMesh
{
    /// <summary>Our meshes have one kind of area; masks are accepted for familiarity and not filtered on.</summary>
    public const int AllAreas = -1;

    static IReadOnlyList<NavMeshData> Meshes => GameHost.Current.Navigation.Meshes;

    /// <summary>Corners from source to target on the mesh under source; false when no path exists.</summary>
    public static bool CalculatePath(Vector3 source, Vector3 target, int areaMask, NavMeshPath path)
    {
        path.ClearCorners();
        foreach (var m in Meshes)
            if (m.Contains(source)) return m.CalculatePath(source, target, path);
        return false;
    }

    /// <summary>The nearest point on any mesh within <paramref name="maxDistance"/>.</summary>
    public static bool SamplePosition(Vector3 source, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        hit = default;
        foreach (var m in Meshes)
            if (m.SamplePosition(source, maxDistance, out var h) && (!hit.hit || h.distance < hit.distance)) hit = h;
        return hit.hit;
    }

    /// <summary>The mesh a point stands on, if any.</summary>
    public static NavMeshData? MeshAt(Vector3 p)
    {
        foreach (var m in Meshes)
            if (m.Contains(p)) return m;
        return null;
    }
}
