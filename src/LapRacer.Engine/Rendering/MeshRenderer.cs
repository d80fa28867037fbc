namespace LapRacer.Engine;

/// <summary>Draws the object's <see cref="MeshFilter"/> mesh with its materials (one per mesh here).</summary>
public sealed class MeshRenderer : Behaviour
{
    public Material[] sharedMaterials = [];
    bool ownsMaterials;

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
