/*
 * Checks the mini-map's track picture: one camera draws the track once into a texture, and a flat
 * quad under the road shows that texture to the camera over the player. The constructor loads and
 * starts a race, then keeps the picture and the live camera for the tests. The first test compares
 * layers and draw order. The second is pure geometry: it projects points with the drawing camera's
 * matrices and compares them with the uv of the quad, reading no pixels.
 */
using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Race;
using LapRacer.Game.Tracks;

namespace LapRacer.Game.Tests;

public class MiniMapPictureTests : RaceSceneFixture
{
    readonly MiniMapPicture picture;
    readonly Camera live;

    public MiniMapPictureTests()
    {
        Load();
        StartRace();
        t.Step();
        picture = EngineObject.FindObjectOfType<MiniMapPicture>()!;
        live = manager.playerVehicle!.GetComponentsInChildren<Camera>().Single();
    }

    [Fact]
    public void The_track_is_drawn_once_before_the_mini_map_which_then_draws_only_its_own_layer()
    {
        var bake = picture.bakeCamera!;
        Assert.Equal(Camera.DrawOnce, bake.frameInterval);
        Assert.True(bake.depth < live.depth, "the picture is ready before the mini-map shows it");
        Assert.Equal(
            (true, true, true, false, false, false, false),
            (bake.Sees(Layers.Default), bake.Sees(Layers.Road), bake.Sees(Layers.Wall), bake.Sees(Layers.Car), bake.Sees(Layers.Pickup),
                bake.Sees(RaceSceneTemplates.MiniMapLayer), bake.Sees(TrackBuilder.SceneryLayer)));
        // The mask holds one bit per layer, so equality means that the live camera sees this layer
        // and no other.
        Assert.Equal(1 << RaceSceneTemplates.MiniMapLayer, live.cullingMask);
        Assert.Equal(RaceSceneTemplates.MiniMapLayer, picture.quad!.layer);
        Assert.Same(bake.targetTexture, picture.quad.GetComponent<MeshRenderer>()!.sharedMaterial!.mainTexture);
    }

    [Fact]
    public void Every_point_of_the_racing_line_shows_where_the_track_is_and_the_markers_lie_above_it()
    {
        var bake = picture.bakeCamera!;
        // System.Numerics treats vectors as rows, so the view matrix comes first in the product
        // and the projection second.
        var toPicture = bake.worldToCameraMatrix * bake.ProjectionMatrix(1f, bake.farClipPlane);
        var quad = picture.quad!;
        var mesh = quad.GetComponent<MeshFilter>()!.mesh!;
        var (min, max) = mesh.bounds;
        var origin = quad.transform.position;
        // The uv the flat quad shows at a point of the ground, from its corners.
        Vector2 Shown(Vector3 p)
        {
            // Both run from 0 to 1 across the quad, and blending the four corner uvs by them gives
            // the uv at p. Only the quad's position is taken into account, not a rotation or
            // scale.
            float fx = (p.X - origin.X - min.X) / (max.X - min.X), fz = (p.Z - origin.Z - min.Z) / (max.Z - min.Z);
            Vector2 At(float x, float z) => mesh.uv[Array.FindIndex(mesh.vertices, v => MathF.Abs(v.X - x) < 0.01f && MathF.Abs(v.Z - z) < 0.01f)];
            var bottom = Vector2.Lerp(At(min.X, min.Z), At(max.X, min.Z), fx);
            var top = Vector2.Lerp(At(min.X, max.Z), At(max.X, max.Z), fx);
            return Vector2.Lerp(bottom, top, fz);
        }
        // The mini-map's view reaches half its diagonal from the car in any heading.
        float reach = live.orthographicSize * MathF.Sqrt(2);
        foreach (var p in manager.offline.waypointsContainer!.Points)
        {
            var saw = MiniMapPicture.PictureUv(toPicture, p);
            Assert.True(Vector2.Distance(saw, Shown(p)) < 1e-3f, $"{p} is shown at {Shown(p)}, drawn at {saw}");
            // A square view of half side s reaches s times the root of 2 at its corners: 50 gives
            // 70.7. Two opposite corners of a square with that larger half side stand for its
            // whole extent.
            foreach (var corner in new[] { new Vector3(reach, 0, reach), new Vector3(-reach, 0, -reach) })
            {
                var edge = MiniMapPicture.PictureUv(toPicture, p + corner);
                Assert.True(edge.X is > 0 and < 1 && edge.Y is > 0 and < 1, $"the view around {p} leaves the picture at {edge}");
            }
            Assert.True(quad.transform.position.Y < p.Y, "the picture lies under the road");
        }
        var markers = EngineObject.FindObjectsOfType<MeshRenderer>().Where(r => r.gameObject.layer == RaceSceneTemplates.MiniMapLayer && r.gameObject != quad).ToList();
        // Assert.All passes on an empty list, so the list is checked first.
        Assert.NotEmpty(markers);
        Assert.All(markers, m => Assert.True(m.transform.position.Y > quad.transform.position.Y, $"{m.gameObject.name} lies under the picture"));
        Assert.True(live.transform.position.Y - quad.transform.position.Y < live.farClipPlane, "the mini-map camera sees as deep as the picture");
    }
}
