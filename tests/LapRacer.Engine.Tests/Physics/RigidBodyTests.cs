/*
 * Checks that simulated bodies and scene transforms stay in step: bodies fall and rest on a mesh,
 * follow positions written from code, answer to forces and keep their own collider when copied. A
 * test builds its scene with MeshGround and Crate, lets time pass through host.Run or host.Step,
 * then reads positions and velocities back from the components. Objects are created without being
 * handed to the host, which a field initializer has already built by then. xUnit makes a new
 * instance of the class for each test case, so no scene carries over into the next.
 */
using System.Numerics;

namespace LapRacer.Engine.Tests;

public class RigidBodyTests : IDisposable
{
    /// <summary>
    /// The random folder name keeps test classes that run in parallel from sharing files on disk.
    /// </summary>
    readonly GameHost host = new(Path.Combine(Path.GetTempPath(), "lapracer-tests", Guid.NewGuid().ToString("N")));
    public void Dispose() => host.Dispose();

    static GameObject MeshGround()
    {
        var ground = new GameObject("ground") { layer = Layers.Road };
        var mesh = ground.AddComponent<MeshCollider>();
        mesh.vertices = [new(-50, 0, -50), new(50, 0, -50), new(50, 0, 50), new(-50, 0, 50)];
        // The index order makes both triangles face up: for 0, 2, 1 the cross product (100, 0,
        // 100) × (100, 0, 0) points along +Y. Keep that order when changing the corners.
        mesh.triangles = [0, 2, 1, 0, 3, 2];
        return ground;
    }

    static RigidBody Crate(Vector3 at)
    {
        var go = new GameObject("crate");
        go.transform.position = at;
        // The box keeps its default size. The tests rely on that being a 1 m cube, whose centre
        // rests at y = 0.5 on a ground at y = 0.
        go.AddComponent<BoxCollider>();
        return go.AddComponent<RigidBody>();
    }

    [Fact]
    public void A_body_falls_and_comes_to_rest_on_a_mesh_ground()
    {
        MeshGround();
        var crate = Crate(new Vector3(0, 5, 0));
        host.Run(0.5f);
        Assert.True(crate.transform.position.Y < 4.5f, "it should be falling");
        // A drop of 4.5 m takes roughly one second under earth-like gravity, so this leaves over
        // two seconds for the crate to settle before its speed is checked.
        host.Run(3f);
        Assert.InRange(crate.transform.position.Y, 0.4f, 0.6f);
        Assert.True(crate.velocity.Length() < 0.05f);
    }

    [Fact]
    public void Moving_the_transform_from_code_moves_the_body()
    {
        MeshGround();
        var crate = Crate(new Vector3(0, 0.5f, 0));
        host.Run(0.5f);
        // The new place is still above the 100 m ground but 2.5 m too high to rest. X shows that
        // the written position reached the body instead of being overwritten by it, and Y that the
        // body goes on falling from there.
        crate.transform.position = new Vector3(20, 3, 0);
        host.Run(2f);
        Assert.InRange(crate.transform.position.X, 19.9f, 20.1f);
        Assert.InRange(crate.transform.position.Y, 0.4f, 0.6f);
    }

    [Theory]
    [InlineData("itself")]
    [InlineData("its parent")]
    [InlineData("a new parent")]
    public void A_static_collider_follows_its_transform(string moved)
    {
        var ground = MeshGround();
        var holder = new GameObject("holder");
        // The holder stands at the origin, so taking it as parent leaves the ground where it was.
        ground.transform.SetParent(holder.transform);
        var crate = Crate(new Vector3(0, 0.5f, 0));
        // The crate comes to rest first, so taking the ground away must also set a resting body
        // moving again.
        host.Run(0.5f);
        var down = new Vector3(0, -10, 0);
        switch (moved)
        {
            case "itself": ground.transform.position = down; break;
            case "its parent": holder.transform.position = down; break;
            default:
                var lower = new GameObject("lower");
                lower.transform.position = down;
                ground.transform.SetParent(lower.transform, false); // same local pose, another parent
                break;
        }
        host.Run(0.5f);
        // The crate starts at 0.5, so it has to drop more than 0.8 m in half a second; free fall
        // gives about 1.2 m.
        Assert.True(crate.transform.position.Y < -0.3f, $"the crate should fall when {moved} takes its ground away");
    }

    [Theory]
    [InlineData(ForceMode.Force, 1f)]
    [InlineData(ForceMode.Acceleration, 2f)]
    [InlineData(ForceMode.Impulse, 50f)]
    [InlineData(ForceMode.VelocityChange, 100f)]
    public void Force_modes_change_velocity_as_named(ForceMode mode, float expected)
    {
        // mass 2, one 0.02 s step of 100: force → 100/2·0.02, acceleration → 100·0.02, impulse → 100/2, velocity → 100
        var crate = Crate(Vector3.Zero);
        crate.useGravity = false;
        crate.mass = 2f;
        host.Step(0.02f);
        crate.AddForce(new Vector3(100, 0, 0), mode);
        // Force and Acceleration are worth only as much velocity as the time they act for, so
        // their expected values hold for exactly one step of 0.02 s.
        host.Step(0.02f);
        Assert.Equal(expected, crate.velocity.X, 3);
    }

    [Fact]
    public void Kinematic_body_follows_its_transform_and_is_not_pushed()
    {
        var crate = Crate(new Vector3(0, 3, 0));
        // Gravity stays on here, so an unchanged height after a second shows that the kinematic
        // body ignores it.
        crate.isKinematic = true;
        host.Run(1f);
        Assert.Equal(3f, crate.transform.position.Y, 3);
        crate.transform.position = new Vector3(5, 3, 0);
        host.Run(0.1f);
        Assert.Equal(5f, crate.transform.position.X, 3);
    }

    [Fact]
    public void Point_velocity_includes_spin()
    {
        var crate = Crate(Vector3.Zero);
        crate.useGravity = false;
        crate.angularVelocity = new Vector3(0, 1, 0);
        host.Step(0.02f);
        var v = crate.GetPointVelocity(crate.worldCenterOfMass + new Vector3(1, 0, 0));
        // Spin adds ω × r: (0, 1, 0) × (1, 0, 0) = (0, 0, -1). Two decimals leave room for a
        // slight loss of spin during the step.
        Assert.Equal(-1f, v.Z, 2);
    }

    [Fact]
    public void A_copy_gets_its_own_body()
    {
        var crate = Crate(new Vector3(0, 10, 0));
        crate.useGravity = false;
        host.Step(0.02f);
        var copy = EngineObject.Instantiate(crate, new Vector3(5, 10, 0), Quaternion.Identity);
        host.Step(0.02f);
        // Only the copy is pushed, 3 m in one second. If both objects shared a body, the first
        // crate would leave z = 0 as well.
        copy.velocity = new Vector3(0, 0, 3);
        host.Run(1f);
        Assert.Equal(0f, crate.transform.position.Z, 3);
        Assert.True(copy.transform.position.Z > 2.5f);
        Assert.Same(copy, copy.GetComponent<BoxCollider>()!.attachedRigidbody);
    }

    // Touching crates make more broad-phase pairs than the physics keeps room for at first, so its pair table grows.
    [Fact]
    public void A_tight_pile_of_crates_settles_without_any_passing_through_another()
    {
        MeshGround();
        var crates = new List<RigidBody>();
        // Centres 1.02 m apart leave 2 cm between the 125 unit crates and under the lowest layer,
        // so nothing overlaps at the start.
        for (int x = 0; x < 5; x++)
            for (int y = 0; y < 5; y++)
                for (int z = 0; z < 5; z++)
                    crates.Add(Crate(new Vector3(x * 1.02f, 0.52f + y * 1.02f, z * 1.02f)));
        host.Run(3f);
        Assert.All(crates, c => Assert.True(c.transform.position.Y > 0.4f, $"{c.transform.position} is in the ground"));
        // Two unit cubes whose centres are closer than 1 m must overlap whatever their rotation,
        // so 0.9 allows 10 cm of give at the contacts.
        for (int i = 0; i < crates.Count; i++)
            for (int j = i + 1; j < crates.Count; j++)
                Assert.True(Vector3.Distance(crates[i].transform.position, crates[j].transform.position) > 0.9f, $"crates {i} and {j} overlap");
    }

    [Fact]
    public void A_mesh_with_bad_or_degenerate_triangles_keeps_its_good_ones()
    {
        var ground = new GameObject("ground");
        var mesh = ground.AddComponent<MeshCollider>();
        mesh.vertices = [new(-50, 0, -50), new(50, 0, -50), new(50, 0, 50), new(-50, 0, 50)];
        // The first two triangles are the good ground. The third uses corner 0 twice and has no
        // area, and the fourth asks for vertex 9 where only 0 to 3 exist; neither may throw or
        // cost the mesh its good part.
        mesh.triangles = [0, 2, 1, 0, 3, 2, 0, 0, 1, 0, 1, 9];
        var crate = Crate(new Vector3(0, 2, 0));
        host.Run(2f);
        Assert.InRange(crate.transform.position.Y, 0.4f, 0.6f);
    }
}
