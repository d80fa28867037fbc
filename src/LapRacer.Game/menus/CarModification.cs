using LapRacer.Engine;
using LapRacer.Game.Cars;
using LapRacer.Game.Progression;
using LapRacer.Game.Race;
using LapRacer.Net;

namespace LapRacer.Game.Menus;

/// <summary>A car's own look: its body colour from the car's colour list, and the player's name on the number plate.</summary>
public class CarModification : Behaviour
{
    public List<Material> materials = new();
    public MeshRenderer? carBdy;
    public bool isF1;

    public override void Awake()
    {
        isF1 = transform.Find(CarFactory.F1Name) is not null;
        carBdy = BodyRenderer();
    }

    /// <summary>Open-wheel cars keep their own paint; an index outside the list is ignored.</summary>
    [NetRpc]
    public void ChangeColor(int colorIndex)
    {
        if (isF1 || carBdy is null || colorIndex < 0 || colorIndex >= materials.Count) return;
        var slots = carBdy.sharedMaterials.Length > 0 ? (Material[])carBdy.sharedMaterials.Clone() : new Material[1];
        slots[0] = materials[colorIndex];
        carBdy.sharedMaterials = slots;
    }

    public Color GetMaterialColor(int materialIndex)
        => materialIndex >= 0 && materialIndex < materials.Count ? materials[materialIndex].GetColor("_Color") : Color.white;

    public int GetmaterialNumber() => materials.Count;

    public void SetPlayerNameInNumerPlate() => SetNumberPlate(PreferenceStore.GetString(PPConst.UserName));

    /// <summary>Writes a name on the plate, the first text in the car's tree.</summary>
    public void SetNumberPlate(string name)
    {
        var plate = gameObject.GetComponentInChildren<TextMesh>(true);
        if (plate is not null) plate.text = DisplayName.Shown(name);
    }

    // The body is the part the car collides with; wheels and trim have no collider.
    MeshRenderer? BodyRenderer()
    {
        foreach (var collider in gameObject.GetComponentsInChildren<Collider>(true))
            if (collider.GetComponent<MeshRenderer>() is { } renderer) return renderer;
        return null;
    }
}
