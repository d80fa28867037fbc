using System.Numerics;

namespace LapRacer.Engine;

/// <summary>
/// Turns the still meshes under a root into one mesh per material, layer, level of detail and square region of
/// the ground. A view
/// then draws the regions it sees in few calls and skips the rest, where one track-sized mesh would always be
/// drawn whole.
/// </summary>
public static class StaticBatching
{
    /// <summary>
    /// Merges the drawn meshes under <paramref name="root"/> by region of side <paramref name="regionSize"/> metres
    /// into new children of the root, and switches the original renderers off. Nothing under the root may move
    /// afterwards.
    /// </summary>
    public static void Combine(GameObject root, float regionSize)
    {
        Matrix4x4.Invert(root.transform.localToWorldMatrix, out var worldToRoot);
        var groups = new Dictionary<(Material material, int layer, float from, float to, int x, int z), List<(Mesh, Matrix4x4, Color)>>();
        foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (!renderer.enabled || renderer.sharedMaterial is not { } material) continue;
            if (renderer.GetComponent<MeshFilter>()?.mesh is not { } mesh || mesh.triangles.Length < 3) continue;
            var toRoot = renderer.transform.localToWorldMatrix * worldToRoot;
            foreach (var ((x, z), part) in MeshBuilder.SplitByRegion(mesh, toRoot, regionSize))
            {
                var key = (material, renderer.gameObject.layer, renderer.minDrawDistance, renderer.maxDrawDistance, x, z);
                if (!groups.TryGetValue(key, out var parts)) groups[key] = parts = new();
                parts.Add((part, Matrix4x4.Identity, Color.white));
            }
            renderer.enabled = false;
        }
        foreach (var ((material, layer, from, to, x, z), parts) in groups)
            foreach (var mesh in MeshBuilder.Merge(parts))
            {
                var go = new GameObject($"Batch {x},{z}") { layer = layer };
                go.transform.SetParent(root.transform, false);
                go.AddComponent<MeshFilter>().mesh = mesh;
                var batch = go.AddComponent<MeshRenderer>();
                batch.sharedMaterial = material;
                batch.minDrawDistance = from;
                batch.maxDrawDistance = to;
            }
    }
}
