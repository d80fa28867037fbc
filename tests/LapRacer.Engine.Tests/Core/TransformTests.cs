using System.Numerics;
using LapRacer.Engine;

namespace LapRacer.Engine.Tests;

public class TransformTests : IDisposable
{
    readonly GameHost host = new(Path.Combine(Path.GetTempPath(), "lapracer-tests", Guid.NewGuid().ToString("N")));
    public void Dispose() => host.Dispose();

    static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{expected} vs {actual}");

    [Fact]
    public void World_values_follow_the_parent_and_survive_reparenting()
    {
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.rotation = Mathf.Yaw(90); // +Z turns to +X
        parent.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("c").transform;
        child.SetParent(parent, false);
        child.localPosition = new Vector3(0, 0, 1);
        Near(new Vector3(12, 0, 0), child.position);
        Near(Vector3.UnitX, child.forward);
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.position));

        child.SetParent(null, true);
        Near(new Vector3(12, 0, 0), child.position);
        Near(new Vector3(2, 2, 2), child.localScale);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(10, 45, 0)]
    [InlineData(0, 270, 30)]
    [InlineData(350, 120, 5)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var t = new GameObject("t").transform;
        t.eulerAngles = new Vector3(x, y, z);
        var e = t.eulerAngles;
        Assert.True(Mathf.AngleBetween(Mathf.FromEuler(e), Mathf.FromEuler(x, y, z)) < 0.01f, $"{e}");
    }

    [Fact]
    public void Right_is_on_the_right_hand_of_forward()
    {
        var t = new GameObject("t").transform;
        t.LookAt(new Vector3(0, 0, 5));
        Near(Vector3.UnitZ, t.forward);
        Near(-Vector3.UnitX, t.right);
        Near(Vector3.UnitY, Vector3.Cross(t.forward, t.right) * -1);
    }
}
