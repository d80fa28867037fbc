using System.Numerics;

namespace LapRacer.Engine;

/// <summary>
/// Turns the still meshes under a root into one mesh per material, layer, square region of the ground and band of
/// view distance. A view then draws the regions it sees in few calls and skips the rest, where one track-sized
/// mesh would always be drawn whole.
/// </summary>
public static class StaticBatching
{
    /// <summary>
    /// Merges the drawn meshes under <paramref name="root"/> by region of side <paramref name="regionSize"/> metres
    /// into new children of the root, and switches the original renderers off. Meshes drawn only within or beyond
    /// some distance split a region into bands at those distances, and each band's batch holds every mesh drawn
    /// there: a mesh drawn at all distances goes into each, so a region still takes one call at any distance.
    /// Nothing under the root may move afterwards.
    /// </summary>
    public static void Combine(GameObject root, float regionSize)
    {
        Matrix4x4.Invert(root.transform.localToWorldMatrix, out var worldToRoot);
        var groups = new Dictionary<(Material material, int layer, int x, int z), List<(Mesh part, float from, float to)>>();
        foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (!renderer.enabled || renderer.sharedMaterial is not { } material) continue;
            if (renderer.GetComponent<MeshFilter>()?.mesh is not { } mesh || mesh.triangles.Length < 3) continue;
            var toRoot = renderer.transform.localToWorldMatrix * worldToRoot;
            // A version for some distances is cut exactly at the borders, so it covers in each region what the
            // others do, and regions that switch detail at different times leave no gap or overlap between them.
            bool detail = renderer.minDrawDistance > 0f || renderer.maxDrawDistance < float.PositiveInfinity;
            foreach (var ((x, z), part) in MeshBuilder.SplitByRegion(mesh, toRoot, regionSize, cutAtBorders: detail))
            {
                var key = (material, renderer.gameObject.layer, x, z);
                if (!groups.TryGetValue(key, out var parts)) groups[key] = parts = new();
                parts.Add((part, renderer.minDrawDistance, renderer.maxDrawDistance));
            }
            renderer.enabled = false;
        }
        foreach (var ((material, layer, x, z), parts) in groups)
        {
            var edges = parts.SelectMany(p => new[] { p.from, p.to }).Append(0f).Append(float.PositiveInfinity).Distinct().Order().ToList();
            // Every band is measured by the whole region's box, so one band takes over exactly where the last stops.
            var region = parts.Select(p => p.part.bounds).Aggregate((a, b) => (Vector3.Min(a.min, b.min), Vector3.Max(a.max, b.max)));
            for (int i = 0; i + 1 < edges.Count; i++)
            {
                float from = edges[i], to = edges[i + 1];
                var drawn = parts.Where(p => p.from <= from && p.to >= to).Select(p => (p.part, Matrix4x4.Identity, Color.white)).ToList();
                if (drawn.Count == 0) continue;
                foreach (var mesh in MeshBuilder.Merge(drawn))
                {
                    mesh.bounds = region;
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
    }
}
