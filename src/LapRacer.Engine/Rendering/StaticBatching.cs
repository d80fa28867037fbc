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
            foreach (var ((x, z), part) in Split(mesh, toRoot, regionSize, renderer.minDrawDistance > 0f || renderer.maxDrawDistance < float.PositiveInfinity))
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

    /// <summary>
    /// A mesh in the root's space, by region. One that fits in a region goes whole to the region of its origin
    /// when the origin stands on its footprint, so every version of a prop lands in the same one, else to the
    /// region of its footprint's middle; a larger one drawn only at some distances is cut at the
    /// borders, so in each region it covers what its other versions do, and regions that switch detail at
    /// different times leave no gap or overlap between them.
    /// </summary>
    static IEnumerable<((int x, int z), Mesh)> Split(Mesh mesh, Matrix4x4 toRoot, float regionSize, bool detail)
    {
        var (min, max) = mesh.bounds;
        var corners = Enumerable.Range(0, 8).Select(i => Vector3.Transform(new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z), toRoot)).ToList();
        var low = corners.Aggregate(Vector3.Min);
        var high = corners.Aggregate(Vector3.Max);
        if (high.X - low.X <= regionSize && high.Z - low.Z <= regionSize)
        {
            // A mesh built in place (its origin away from its footprint) goes by the middle of its footprint.
            var origin = Vector3.Transform(Vector3.Zero, toRoot);
            bool onFootprint = origin.X >= low.X && origin.X <= high.X && origin.Z >= low.Z && origin.Z <= high.Z;
            var at = onFootprint ? origin : (low + high) / 2f;
            return [(MeshBuilder.RegionOf(at, regionSize), MeshBuilder.Merge([(mesh, toRoot, Color.white)])[0])];
        }
        return MeshBuilder.SplitByRegion(mesh, toRoot, regionSize, cutAtBorders: detail).Select(kv => (kv.Key, kv.Value));
    }
}
