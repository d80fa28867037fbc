using System.Numerics;
using LapRacer.Engine;

namespace LapRacer.Game.Kit;

/// <summary>The small scene-building helpers every builder needs.</summary>
public static class SceneKit
{
    /// <summary>An empty child on its parent's layer.</summary>
    public static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name) { layer = parent.layer };
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    /// <summary>An empty child on its parent's layer at a local position and rotation.</summary>
    public static GameObject Child(GameObject parent, string name, Vector3 localPosition, Quaternion localRotation)
    {
        var go = Child(parent, name);
        go.transform.localPosition = localPosition;
        go.transform.localRotation = localRotation;
        return go;
    }
}
