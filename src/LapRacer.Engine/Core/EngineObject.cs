namespace LapRacer.Engine;

/// <summary>Base of everything that lives in a scene: game objects and their components.</summary>
public abstract class EngineObject
{
    public abstract string name { get; set; }

    /// <summary>True once the object has been destroyed (or is about to be at the end of this frame).</summary>
    public bool IsDestroyed { get; internal set; }

    public static void Destroy(EngineObject? obj) => GameHost.Current.World.Destroy(obj, 0f);
    public static void Destroy(EngineObject? obj, float delay) => GameHost.Current.World.Destroy(obj, delay);

    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj is Component c ? c.gameObject : (GameObject)obj;
        go.transform.root.gameObject.SurvivesSceneChange = true;
    }

    public static GameObject Instantiate(GameObject original) => Cloner.Instantiate(original, null, null, null);
    public static GameObject Instantiate(GameObject original, Transform? parent) => Cloner.Instantiate(original, null, null, parent);
    public static GameObject Instantiate(GameObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        => Cloner.Instantiate(original, position, rotation, parent);
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var copy = Cloner.Instantiate(original.gameObject, null, null, parent);
        return Cloner.Counterpart(original, copy);
    }
    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : Component
    {
        var copy = Cloner.Instantiate(original.gameObject, position, rotation, parent);
        return Cloner.Counterpart(original, copy);
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => GameHost.Current.World.FindObjectOfType<T>(includeInactive);
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => GameHost.Current.World.FindObjectsOfType<T>(includeInactive);

    /// <summary>Destroyed objects compare as missing, like a dangling reference in an editor.</summary>
    public static bool Alive(EngineObject? o) => o is not null && !o.IsDestroyed;

    public override string ToString() => name;
}
