/*
 * Checks the lighter meshes shown from TrackBuilder.FarDetailDistance onwards against the heavier
 * ones they take over from, for track parts, scenery props and pickups. The track tests build a
 * catalogue track and sort its renderers into near and far by their draw distances; Versions does
 * this for a named part, and Triangles flattens the meshes so that area and colour can be
 * compared. Props are paired by their exact position, pickups by the child whose name ends in Far.
 * xUnit makes a new instance for each case, so each one gets its own TestHost and disposes of it.
 */
using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Powers;
using LapRacer.Game.Tracks;

namespace LapRacer.Game.Tests;

public class FarDetailTests : IDisposable
{
    readonly TestHost t = new();
    public void Dispose() => t.Dispose();

    /// <summary>
    /// Crosses each track with the three part names, so four tracks give 12 cases and a failure
    /// names both the track and the part.
    /// </summary>
    public static TheoryData<int, string> MapsAndParts()
    {
        var data = new TheoryData<int, string>();
        for (int map = 0; map < TrackCatalog.Count; map++)
            foreach (var part in new[] { "Road", "Verge", "Wall" }) data.Add(map, part);
        return data;
    }

    /// <summary>The meshes a track was built from (before batching) whose names start with <paramref name="name"/>, near and far.</summary>
    static (Mesh[] near, Mesh[] far) Versions(TrackInstance track, string name)
    {
        var renderers = track.Root.GetComponentsInChildren<MeshRenderer>(true)
            .Where(r => r.GetComponent<MeshFilter>()!.mesh!.name.StartsWith(name, StringComparison.Ordinal)).ToList();
        Mesh[] Of(Func<MeshRenderer, bool> which) => renderers.Where(which).Select(r => r.GetComponent<MeshFilter>()!.mesh!).ToArray();
        // The near version must stop drawing at the very distance where the far one starts, so
        // exact comparison with the one constant sorts them. A renderer with neither limit lands
        // in neither array.
        return (Of(r => r.maxDrawDistance == TrackBuilder.FarDetailDistance), Of(r => r.minDrawDistance == TrackBuilder.FarDetailDistance));
    }

    static IEnumerable<(Vector3 a, Vector3 b, Vector3 c, Color color)> Triangles(IEnumerable<Mesh> meshes)
    {
        foreach (var m in meshes)
            for (int i = 0; i + 2 < m.triangles.Length; i += 3)
                yield return (m.vertices[m.triangles[i]], m.vertices[m.triangles[i + 1]], m.vertices[m.triangles[i + 2]], m.colors[m.triangles[i]]);
    }

    [Theory, MemberData(nameof(MapsAndParts))]
    public void The_far_version_has_far_fewer_triangles_and_covers_what_the_near_one_does(int map, string part)
    {
        var (near, far) = Versions(TrackBuilder.Build(map), part);
        int nearCount = near.Sum(m => m.triangleCount), farCount = far.Sum(m => m.triangleCount);
        // The road keeps every dash and gap of its centre line, the verges every kerb block: about half as many.
        Assert.True(farCount < nearCount * 0.6f, $"{farCount} far triangles against {nearCount} near");
        float Area(IEnumerable<Mesh> meshes) => Triangles(meshes).Sum(x => Vector3.Cross(x.b - x.a, x.c - x.a).Length() / 2f);
        // A ratio makes the tolerance one per cent whatever the size of the part: 1000 near allows
        // 990 to 1010 far. A name that matches no mesh has already failed above, since 0 < 0 is
        // false.
        Assert.Equal(1f, Area(far) / Area(near), 0.01f);
    }

    [Theory, MemberData(nameof(MapsAndParts))]
    public void The_far_version_is_made_of_the_near_ones_corners_and_colours(int map, string part)
    {
        var (near, far) = Versions(TrackBuilder.Build(map), part);
        // Stretches end on samples, so the far version meets the near one; a wall's faces turn with its chord, a little in tight bends.
        float tolerance = part == "Wall" ? 0.15f : 0.001f;
        // Corners are grouped by rounded X and Z to avoid comparing all pairs. Two points 0.02
        // apart can round differently, 2.49 to 2 and 2.51 to 3, so Near also looks in the eight
        // neighbouring groups; a lookup gives an empty group for an unknown key.
        var corners = near.SelectMany(m => m.vertices).ToLookup(v => (MathF.Round(v.X), MathF.Round(v.Z)));
        bool Near(Vector3 v) => Enumerable.Range(-1, 3).Any(dx => Enumerable.Range(-1, 3).Any(dz =>
            corners[(MathF.Round(v.X) + dx, MathF.Round(v.Z) + dz)].Any(c => Vector3.Distance(c, v) < tolerance)));
        Assert.All(far.SelectMany(m => m.vertices), v => Assert.True(Near(v), $"{v} is no corner of the near version"));
        // Every stripe, dash and kerb block keeps its colour.
        var colours = Triangles(near).Select(x => x.color).ToHashSet();
        Assert.All(Triangles(far), x => Assert.Contains(x.color, colours));
    }

    public static TheoryData<int> Maps() => new(Enumerable.Range(0, TrackCatalog.Count));

    [Theory, MemberData(nameof(Maps))]
    public void Far_props_keep_their_place_and_size_with_fewer_triangles(int map)
    {
        var scenery = TrackBuilder.Build(map).Root.transform.Find("Scenery")!.gameObject.GetComponentsInChildren<MeshRenderer>(true)
            .Where(r => r.GetComponent<MeshFilter>() is not null && r.sharedMaterial?.unlit == false).ToList();
        // ToDictionary throws if two props share a position, so each far prop has at most one
        // partner. The lookup below needs exactly equal coordinates and throws if a far prop has
        // moved.
        var mid = scenery.Where(r => r.minDrawDistance == 40f).ToDictionary(r => r.transform.position);
        var far = scenery.Where(r => r.minDrawDistance == TrackBuilder.FarDetailDistance).ToList();
        Assert.Equal(mid.Count, far.Count);
        int midTriangles = 0, farTriangles = 0;
        foreach (var f in far)
        {
            // Every far prop stands where its nearer version does, as big (a pentagon's corners reach out on one side), with no more triangles.
            var m = mid[f.transform.position];
            var (near, distant) = (m.GetComponent<MeshFilter>()!.mesh!, f.GetComponent<MeshFilter>()!.mesh!);
            Assert.True(Vector3.Distance(near.bounds.min, distant.bounds.min) < 0.5f && Vector3.Distance(near.bounds.max, distant.bounds.max) < 0.5f,
                $"{near.bounds} against {distant.bounds}");
            Assert.Equal(m.transform.localToWorldMatrix, f.transform.localToWorldMatrix);
            // The lower bound of 1 keeps a far prop from passing with an empty mesh.
            Assert.InRange(distant.triangleCount, 1, near.triangleCount);
            midTriangles += near.triangleCount;
            farTriangles += distant.triangleCount;
        }
        // The city's buildings are boxes already and stay as they are; its trees and lamps lose sides.
        Assert.True(farTriangles < midTriangles * (map == 3 ? 0.95f : 0.8f), $"{farTriangles} against {midTriangles}");
    }

    public static TheoryData<string, string> Pickups() => new() { { "Coin", "CoinModel" }, { "Power", "Halo" } };

    [Theory, MemberData(nameof(Pickups))]
    public void A_pickup_switches_to_a_lighter_model_far_away_at_the_same_distance(string pickup, string model)
    {
        var root = pickup == "Coin" ? CoinTemplate.Build(1) : PickupTemplates.Power(PowerCatalog.All[0]);
        var near = root.transform.Find(model)!;
        var far = near.Find(model + "Far")!;
        var (nearRenderer, farRenderer) = (near.GetComponent<MeshRenderer>()!, far.GetComponent<MeshRenderer>()!);
        // The near range ends at the value where the far range begins, so the models neither leave
        // a gap nor overlap between two distances.
        Assert.Equal((0f, TrackBuilder.FarDetailDistance), (nearRenderer.minDrawDistance, nearRenderer.maxDrawDistance));
        Assert.Equal((TrackBuilder.FarDetailDistance, float.PositiveInfinity), (farRenderer.minDrawDistance, farRenderer.maxDrawDistance));
        var (nearMesh, farMesh) = (near.GetComponent<MeshFilter>()!.mesh!, far.GetComponent<MeshFilter>()!.mesh!);
        // Doubling the far count avoids integer division: against 101 near triangles, 50 far ones
        // pass and 51 fail.
        Assert.True(farMesh.triangleCount * 2 < nearMesh.triangleCount, $"{farMesh.triangleCount} against {nearMesh.triangleCount}");
        Assert.Equal(nearMesh.bounds, farMesh.bounds);
        Assert.Same(nearRenderer.sharedMaterial, farRenderer.sharedMaterial);
    }
}
