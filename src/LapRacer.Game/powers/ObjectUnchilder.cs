using LapRacer.Engine;

namespace LapRacer.Game.Powers;

/// <summary>Frees its listed objects from their parents, then removes itself.</summary>
public class ObjectUnchilder : Behaviour
{
    public GameObject[] childsObjects = [];

    public override void OnEnable()
    {
        transform.SetParent(null);
        foreach (var child in childsObjects)
            if (EngineObject.Alive(child)) child.transform.SetParent(null);
        Destroy(gameObject);
    }
}
