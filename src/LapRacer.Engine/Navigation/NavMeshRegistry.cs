namespace LapRacer.Engine;

/// <summary>The nav meshes of the host's live scene, filled by enabled <see cref="NavMeshSurface"/> components.</summary>
public sealed class NavMeshRegistry
{
    readonly List<NavMeshData> meshes = new();

    public IReadOnlyList<NavMeshData> Meshes => meshes;

    internal void Add(NavMeshData data)
    {
        if (!meshes.Contains(data)) meshes.Add(data);
    }

    internal void Remove(NavMeshData data) => meshes.Remove(data);
}
