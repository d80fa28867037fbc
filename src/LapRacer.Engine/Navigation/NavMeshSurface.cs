/*
 * Keeps its data in the current host's navigation registry while enabled, with a flag that turns
 * repeated enable or disable calls into no-ops.
 */
namespace LapRacer.Engine;

/// <summary>Puts its nav mesh into the scene while enabled, where <see cref="NavMesh"/> and agents find it.</summary>
public sealed class NavMeshSurface : Behaviour
{
    NavMeshData? data;
    bool registered;

    public NavMeshData? navMeshData
    {
        get => data;
        set
        {
            // The old mesh must leave before data changes, since Unregister removes whatever data
            // holds at that moment.
            if (registered) Unregister();
            data = value;
            if (isActiveAndEnabled) Register();
        }
    }

    public override void OnEnable() => Register();
    public override void OnDisable() => Unregister();

    void Register()
    {
        if (data is null || registered) return;
        GameHost.Current.Navigation.Add(data);
        registered = true;
    }

    void Unregister()
    {
        if (!registered) return;
        if (data is not null) GameHost.Current.Navigation.Remove(data);
        registered = false;
    }

    protected internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        // Left true on a clone, the flag would make Register return early.
        registered = false;
    }
}
