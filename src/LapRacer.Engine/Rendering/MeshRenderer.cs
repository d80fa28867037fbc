namespace LapRacer.Engine;

/// <summary>Draws the object's <see cref="MeshFilter"/> mesh with its materials (one per mesh here).</summary>
public sealed class MeshRenderer : Behaviour
{
    public Material[] sharedMaterials = [];
    bool ownsMaterials;

    /// <summary>
    /// Levels of detail: drawn only while the nearest part of the mesh is at least this many metres from a
    /// perspective camera (a simpler version for far away) ...
    /// </summary>
    public float minDrawDistance;
    /// <summary>... and nearer than this (the detailed version the simpler one takes over from). A flat map's
    /// camera always gets the far versions.</summary>
    public float maxDrawDistance = float.PositiveInfinity;

    public Material? sharedMaterial
    {
        get => sharedMaterials.Length > 0 ? sharedMaterials[0] : null;
        set { sharedMaterials = value is null ? [] : [value]; ownsMaterials = false; }
    }

    /// <summary>This renderer's own copies, made on first use so changing them leaves other objects alone.</summary>
    public Material[] materials
    {
        get
        {
            if (!ownsMaterials)
            {
                sharedMaterials = sharedMaterials.Select(m => new Material(m)).ToArray();
                ownsMaterials = true;
            }
            return sharedMaterials;
        }
        set { sharedMaterials = value; ownsMaterials = true; }
    }

    public Material? material
    {
        get => materials.Length > 0 ? materials[0] : null;
        set { sharedMaterials = value is null ? [] : [value]; ownsMaterials = true; }
    }

    public override void OnEnable() => GameHost.Current.Rendering.renderers.Add(this);
    public override void OnDisable() => GameHost.Current.Rendering.renderers.Remove(this);

    protected internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        ownsMaterials = false;
    }
}
