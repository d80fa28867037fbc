/*
 * Checks what a ray hits and what it passes through. Box places colliders along the Z axis, and
 * most tests shoot from the origin towards +Z, so a smaller z means an earlier hit. The host must
 * exist first, because the static Physics calls search the colliders of its scene.
 */
using System.Numerics;

namespace LapRacer.Engine.Tests;

public class RaycastTests : IDisposable
{
    readonly GameHost host = new(Path.Combine(Path.GetTempPath(), "lapracer-tests", Guid.NewGuid().ToString("N")));
    public void Dispose() => host.Dispose();

    /// <summary>
    /// The collider keeps its default size, one unit per side, so its front face lies at z - 0.5.
    /// </summary>
    static BoxCollider Box(string name, int layer, float z, bool trigger = false)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.position = new Vector3(0, 0, z);
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = trigger;
        return box;
    }

    [Fact]
    public void Ray_hits_the_nearest_collider_with_point_normal_and_distance()
    {
        var near = Box("near", Layers.Wall, 5);
        Box("far", Layers.Wall, 10);
        // The direction has length 2, yet the distance comes back as 4.5 in world units and is not
        // halved.
        Assert.True(Physics.Raycast(Vector3.Zero, new Vector3(0, 0, 2), out var hit, 100f));
        Assert.Same(near, hit.collider);
        Assert.Equal(4.5f, hit.distance, 3);
        Assert.Equal(4.5f, hit.point.Z, 3);
        // The normal points back towards the ray's origin.
        Assert.Equal(-1f, hit.normal.Z, 3);
    }

    /// <summary>
    /// The far box is found when the mask leaves out the near one, so filtered colliders do not
    /// block the ray. Null means that no layer matches.
    /// </summary>
    [Theory]
    [InlineData(Layers.All, "near")]
    [InlineData(1 << Layers.Road, "far")]
    [InlineData(1 << Layers.Car, null)]
    public void Layer_mask_picks_which_colliders_a_ray_sees(int mask, string? expected)
    {
        Box("near", Layers.Wall, 5);
        Box("far", Layers.Road, 10);
        bool found = Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, mask);
        Assert.Equal(expected, found ? hit.collider.name : null);
    }

    [Fact]
    public void Rays_pass_through_triggers_ignored_bodies_and_stop_at_max_distance()
    {
        Box("gate", Layers.Trigger, 3, trigger: true);
        var own = Box("own", Layers.Car, 5);
        // The body is added to the collider's own object, so passing it to the raycast leaves out
        // that collider.
        var body = own.gameObject.AddComponent<RigidBody>();
        body.isKinematic = true;
        Box("wall", Layers.Wall, 10);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 100f, Layers.All, body));
        Assert.Equal("wall", hit.collider.name);
        // The wall's front face is at 9.5, just beyond the limit of 9.
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 9f, Layers.All, body));
    }

    [Fact]
    public void Destroyed_colliders_are_not_hit()
    {
        var box = Box("gone", Layers.Wall, 5);
        Assert.True(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f));
        EngineObject.Destroy(box.gameObject);
        // Destroy takes effect during a step, so the collider is only gone after this one.
        host.Step(0.02f);
        Assert.False(Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 100f));
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_hits_at_once_with_a_usable_normal()
    {
        // The box is centred on the origin, so the ray starts inside it.
        Box("around", Layers.Wall, 0);
        Assert.True(Physics.Raycast(Vector3.Zero, -Vector3.UnitY, out var hit, 2f));
        Assert.Equal(0f, hit.distance, 3);
        // At distance 0 there is no entry face to take a normal from; dividing by a zero length
        // would give NaN, which callers could not use.
        Assert.True(float.IsFinite(hit.normal.X) && float.IsFinite(hit.normal.Y) && float.IsFinite(hit.normal.Z));
        Assert.Equal(1f, hit.normal.Length(), 3);
    }
}
