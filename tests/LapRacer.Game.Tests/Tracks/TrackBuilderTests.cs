/*
 * Checks the rules a track must keep to be raced on, for each entry of the catalogue. Two tests
 * need only the catalogue data and its TrackSpline; the others build the whole track and measure
 * its objects against the spline. Positions are turned into distances along the lap through the
 * nearest spline sample, which is how order, facing and place on the road are judged. The maps
 * come from TrackCatalog.Count, so a new track is tested without a change here.
 */
using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Tracks;

namespace LapRacer.Game.Tests;

public class TrackBuilderTests : IDisposable
{
    readonly TestHost t = new();
    public void Dispose() => t.Dispose();

    public static TheoryData<int> Maps() => new(Enumerable.Range(0, TrackCatalog.Count));

    [Fact]
    public void At_least_four_maps_each_with_its_own_name_look_and_a_sensible_length()
    {
        Assert.True(TrackCatalog.Count >= 4);
        // A repeated name shrinks the distinct count: four tracks with two names alike give 3.
        Assert.Equal(TrackCatalog.Count, TrackCatalog.All.Select(d => d.Name).Distinct().Count());
        // A look is its scenery with its ground and sky; maps may share a kind of scenery.
        Assert.Equal(TrackCatalog.Count, TrackCatalog.All.Select(d => (d.Scenery, d.GroundColor, d.SkyTopColor)).Distinct().Count());
        foreach (var d in TrackCatalog.All)
        {
            var spline = new TrackSpline(d.Points);
            Assert.InRange(spline.Length, 800f, 2000f);
            Assert.All(d.Points, p => Assert.InRange(p.Width, 12f, 16f));
        }
    }

    [Theory, MemberData(nameof(Maps))]
    public void The_road_never_comes_back_across_itself(int map)
    {
        var spline = new TrackSpline(TrackCatalog.Get(map).Points);
        var s = spline.Samples;
        // Taking one sample in three on both sides leaves about a ninth of the pairs to measure.
        for (int i = 0; i < s.Count; i += 3)
            for (int j = i + 1; j < s.Count; j += 3)
            {
                float along = MathF.Abs(s[i].Distance - s[j].Distance);
                // The lap is closed, so the shorter way round counts. On a 1000 m lap, samples at
                // 20 and 980 are 40 m apart, not 960, and are skipped as parts of the same
                // stretch.
                along = MathF.Min(along, spline.Length - along);
                if (along < 100f) continue;
                // Height is left out, so a road crossing above another fails as well. At a width
                // of 14 the gap must exceed 2 * (7 + 4) + 6 = 28 m.
                float apart = Vector2.Distance(new(s[i].Position.X, s[i].Position.Z), new(s[j].Position.X, s[j].Position.Z));
                // Both roads, their run-offs and walls, with room to spare.
                Assert.True(apart > 2 * (s[i].Width / 2f + 4f) + 6f, $"samples {i} and {j} are {apart:F1} m apart");
            }
    }

    [Theory, MemberData(nameof(Maps))]
    public void Checkpoints_run_in_driving_order_across_the_road_and_the_lap_lines_are_tagged(int map)
    {
        var track = TrackBuilder.Build(map);
        var spline = track.Spline;
        Assert.InRange(track.Waypoints.Count, 3, 255);
        // Starting below zero lets the first checkpoint lie at distance 0. The strict comparison
        // then also rejects two checkpoints at the same sample.
        float previous = -1f;
        for (int i = 0; i < track.Waypoints.Count; i++)
        {
            var wp = track.Waypoints[i];
            Assert.Equal(TrackNames.WayPoint + i, wp.gameObject.name);
            Assert.Equal(TrackTags.DirectionPoints, wp.gameObject.tag);
            var box = wp.GetComponent<BoxCollider>()!;
            Assert.True(box.isTrigger);
            var at = spline.Samples[spline.NearestIndex(wp.position)];
            Assert.True(at.Distance > previous, $"WayPoint{i} is out of order");
            previous = at.Distance;
            Assert.True(box.size.X >= at.Width, "a checkpoint must span the road");
            // Both directions have length 1, so 0.95 allows a turn of about 18 degrees.
            Assert.True(Vector3.Dot(wp.forward, at.Forward) > 0.95f, "a checkpoint faces the driving direction");
        }
        // This is the average spacing: 30 checkpoints on 1200 m give 40 m. Single gaps may differ
        // from it.
        float gap = spline.Length / track.Waypoints.Count;
        Assert.InRange(gap, 30f, 50f);

        Assert.Equal(TrackTags.Finish, track.FinishLapTrigger.tag);
        Assert.Equal(TrackTags.Middle, track.HalfLapTrigger.tag);
        Assert.True(track.FinishLapTrigger.GetComponent<BoxCollider>()!.isTrigger);
        Assert.True(track.HalfLapTrigger.GetComponent<BoxCollider>()!.isTrigger);
        float half = spline.Samples[spline.NearestIndex(track.HalfLapTrigger.transform.position)].Distance;
        Assert.InRange(half, spline.Length * 0.45f, spline.Length * 0.55f);
    }

    [Theory, MemberData(nameof(Maps))]
    public void Six_grid_slots_sit_on_the_road_behind_the_finish_facing_the_driving_direction(int map)
    {
        var track = TrackBuilder.Build(map);
        var spline = track.Spline;
        Assert.Equal(6, track.SpawnPoints.Count);
        var finish = track.FinishLapTrigger.transform;
        var slots = track.SpawnPoints.Select(s => s.position).ToArray();
        foreach (var slot in track.SpawnPoints)
        {
            var at = spline.Samples[spline.NearestIndex(slot.position)];
            // Only the sideways part of the offset counts, since the nearest sample can lie a
            // little ahead or behind. On a road 14 m wide the slot must be within 5.5 m of the
            // centre line.
            float lateral = MathF.Abs(Vector3.Dot(slot.position - at.Position, at.Right));
            Assert.True(lateral < at.Width / 2f - 1.5f, "a car on the grid must fit on the road");
            // The dot product is the signed distance past the line, negative before it, so a slot
            // must be more than 3 m short of it.
            Assert.True(Vector3.Dot(slot.position - finish.position, finish.forward) < -3f, "grid slots are behind the line");
            Assert.True(Vector3.Dot(slot.forward, at.Forward) > 0.97f);
        }
        // Starting j after i compares each pair once, 15 pairs for six slots, and never a slot
        // with itself.
        for (int i = 0; i < slots.Length; i++)
            for (int j = i + 1; j < slots.Length; j++)
                Assert.True(Vector3.Distance(slots[i], slots[j]) > 4.5f, $"slots {i} and {j} overlap");
    }

    [Theory, MemberData(nameof(Maps))]
    public void Meshes_stay_under_the_vertex_limit_and_the_race_furniture_is_complete(int map)
    {
        var track = TrackBuilder.Build(map);
        var meshes = track.Root.GetComponentsInChildren<MeshFilter>().Select(f => f.mesh!).ToArray();
        // The lower bound of 1 also rejects empty meshes, and the next check keeps each index
        // inside its own vertex array.
        Assert.All(meshes, m => Assert.InRange(m.vertices.Length, 1, Mesh.MaxVertices));
        Assert.All(meshes, m => Assert.All(m.triangles, i => Assert.True(i < m.vertices.Length)));
        Assert.NotEmpty(track.Root.transform.Find(TrackNames.Road)!.gameObject.GetComponentsInChildren<MeshCollider>());
        Assert.NotEmpty(track.Root.transform.Find(TrackNames.Walls)!.gameObject.GetComponentsInChildren<MeshCollider>());

        Assert.True(track.CoinSpawnGroups.Count >= 3);
        Assert.True(track.PowerSpawnGroups.Count >= 3);
        // Coin and power groups are held to the same minimum, so a single short group of either
        // kind fails.
        Assert.All(track.CoinSpawnGroups.Concat(track.PowerSpawnGroups), g => Assert.True(g.Length >= 3));
        Assert.True(track.CameraPaths.Count >= 2);
        Assert.All(track.CameraPaths, p => Assert.True(p.PathLength > 30f));
        Assert.True(track.TeleportZones.Count > 10);
        Assert.All(track.TeleportZones, z => Assert.True(z.GetComponent<BoxCollider>()!.isTrigger));
    }

    [Theory, MemberData(nameof(Maps))]
    public void No_teleport_zone_reaches_onto_the_road(int map)
    {
        var track = TrackBuilder.Build(map);
        foreach (var zone in track.TeleportZones)
        {
            var box = zone.GetComponent<BoxCollider>()!;
            foreach (var s in track.Spline.Samples)
                foreach (var p in new[] { s.LeftEdge, s.Position, s.RightEdge })
                {
                    // Working in the zone's own space lets a turned zone be tested like an upright
                    // box. The point is raised half a metre so that it stands above the road
                    // surface.
                    var local = zone.transform.InverseTransformPoint(p + Vector3.UnitY * 0.5f) - box.center;
                    // All three axes must be within half the size: a box 10 wide holds local X
                    // between -5 and 5. A point exactly on a face counts as outside.
                    bool inside = MathF.Abs(local.X) < box.size.X / 2f && MathF.Abs(local.Y) < box.size.Y / 2f && MathF.Abs(local.Z) < box.size.Z / 2f;
                    Assert.False(inside, $"{zone.name} covers the road at {s.Distance:F0} m");
                }
        }
    }
}
