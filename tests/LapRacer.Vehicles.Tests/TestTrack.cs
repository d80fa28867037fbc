/*
 * Builds the flat road and the four-wheel car that the vehicle tests run on, and steps a host
 * while holding the car's inputs. The usual order is ground, car, a short run to settle, then
 * Drive. The car is assembled from the root down, and the controller goes on last, when the wheels
 * are already in place. The class keeps no state, so a test owns whatever it asked for.
 */
using System.Numerics;
using LapRacer.Engine;

namespace LapRacer.Vehicles.Tests;

/// <summary>A flat road and a plain four-wheel car, built the way the car templates are.</summary>
static class TestTrack
{
    public static GameObject FlatGround(float size = 4000f)
    {
        var ground = new GameObject("ground") { layer = Layers.Road };
        // The slab is 1 thick, so a centre at -0.5 puts the road surface at y = 0.
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(size, 1f, size);
        return ground;
    }

    public static VehicleController Car(Vector3 at, float yawDegrees = 0f, bool withBodyMesh = false)
    {
        var root = new GameObject("car") { layer = Layers.Car };
        root.transform.position = at;
        root.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        var body = root.AddComponent<RigidBody>();
        body.mass = 1200f;
        // Lies below the shell box, which spans 0.45 to 1.15 above the root; a low centre of mass
        // resists rolling.
        body.centerOfMass = new Vector3(0, 0.35f, 0);
        var shell = new GameObject("body") { layer = Layers.Car };
        shell.transform.SetParent(root.transform, false);
        shell.transform.localPosition = new Vector3(0, 0.8f, 0);
        var box = shell.AddComponent<BoxCollider>();
        box.size = new Vector3(1.8f, 0.7f, 4.2f);
        if (withBodyMesh) shell.AddComponent<MeshFilter>().mesh = BoxMesh(box.size);
        foreach (var (x, z) in new[] { (0.8f, 1.35f), (-0.8f, 1.35f), (0.8f, -1.35f), (-0.8f, -1.35f) })
        {
            var mount = new GameObject(z > 0 ? "front wheel" : "rear wheel");
            mount.transform.SetParent(root.transform, false);
            mount.transform.localPosition = new Vector3(x, 0.5f, z);
            var model = new GameObject("model");
            model.transform.SetParent(mount.transform, false);
            var w = mount.AddComponent<VehicleWheel>();
            // The sign of z picks the role: the pair at 1.35 steers, the pair at -1.35 drives and
            // takes the handbrake.
            w.steered = z > 0;
            w.powered = z < 0;
            w.handbraked = z < 0;
        }
        var car = root.AddComponent<VehicleController>();
        car.bodyMesh = shell.GetComponent<MeshFilter>();
        return car;
    }

    /// <summary>A box subdivided so dents have vertices to move.</summary>
    static Mesh BoxMesh(Vector3 size)
    {
        var verts = new List<Vector3>();
        const int n = 6;
        // Keeps only grid points on the surface: 7 x 7 x 7 = 343 less 125 inner ones leaves 218.
        // Subtracting a half centres the box, so a width of 1.8 runs from -0.9 to 0.9.
        for (int i = 0; i <= n; i++)
            for (int j = 0; j <= n; j++)
                for (int k = 0; k <= n; k++)
                    if (i == 0 || i == n || j == 0 || j == n || k == 0 || k == n)
                        verts.Add((new Vector3(i, j, k) / n - new Vector3(0.5f)) * size);
        var tris = new List<ushort>();
        // The bound skips a remainder too short for a triangle: 218 vertices give 72 triangles.
        for (int i = 0; i + 2 < verts.Count; i += 3) tris.AddRange([(ushort)i, (ushort)(i + 1), (ushort)(i + 2)]);
        var mesh = new Mesh { vertices = verts.ToArray(), triangles = tris.ToArray() };
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>Holds the inputs for a while, stepping the host, and returns the highest speed seen (km/h).</summary>
    public static float Drive(GameHost host, VehicleController car, float seconds, float throttle = 0f, float brake = 0f, float steer = 0f)
    {
        float top = 0f;
        // Rounds because 0.02f is inexact and a plain cast could lose a frame; 3 seconds give 150
        // steps.
        int frames = (int)MathF.Round(seconds / 0.02f);
        for (int i = 0; i < frames; i++)
        {
            // Set again before each step, and still on the car after the loop ends.
            car.throttleInput = throttle;
            car.brakeInput = brake;
            car.steerInput = steer;
            host.Step(0.02f);
            top = MathF.Max(top, car.speed);
        }
        return top;
    }
}
