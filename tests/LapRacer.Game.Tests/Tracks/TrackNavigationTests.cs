/*
 * Checks on each track that navigation paths between checkpoints follow the road. Paths are asked
 * for from every second checkpoint to the one three further on, then sampled against the
 * navigation mesh and measured against the checkpoint spacing.
 */
using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Tracks;

namespace LapRacer.Game.Tests;

public class TrackNavigationTests : IDisposable
{
    readonly TestHost t = new();
    public void Dispose() => t.Dispose();

    public static TheoryData<int> Maps() => new(Enumerable.Range(0, TrackCatalog.Count));

    [Theory, MemberData(nameof(Maps))]
    public void Path_between_checkpoints_runs_on_the_road(int map)
    {
        var track = TrackBuilder.Build(map);
        var mesh = track.NavMesh.navMeshData!;
        var path = new NavMeshPath();
        int n = track.Waypoints.Count;
        for (int i = 0; i < n; i += 2)
        {
            var from = track.Waypoints[i].position;
            // The remainder wraps past the last checkpoint: with 20 of them, 18 leads to 1, so
            // paths across the lap's end are tested too.
            var to = track.Waypoints[(i + 3) % n].position;
            Assert.True(NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path), $"no path from checkpoint {i}");
            Assert.True(path.corners.Length >= 2);
            float length = 0f;
            for (int c = 0; c + 1 < path.corners.Length; c++)
            {
                var a = path.corners[c]; var b = path.corners[c + 1];
                length += Vector3.Distance(a, b);
                // Two corners on the road do not prove the straight line between them is, so
                // points along it are tested as well.
                for (float s = 0f; s <= 1f; s += 0.1f)
                    Assert.True(mesh.Contains(Vector3.Lerp(a, b, s)), $"checkpoint {i}: segment {c} leaves the road");
            }
            // Three checkpoint gaps along the road, give or take what cutting the corners saves.
            float along = 3 * TrackBuilder.CheckpointSpacing;
            // With a spacing of 20 the path must measure 36 to 78, which rules out a route the
            // long way round the lap.
            Assert.InRange(length, along * 0.6f, along * 1.3f);
        }
    }
}
