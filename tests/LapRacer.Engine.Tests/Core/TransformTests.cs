/*
 * Checks position, rotation and scale through parent chains, and the axis conventions behind them.
 * The main test reads world values first, changes something above or on a transform, and compares
 * the new values with its matrix. Node builds the trees, Read fetches the world values and Matches
 * does the comparison. The host must exist while the transforms are in use.
 */
using System.Numerics;
using LapRacer.Engine;

namespace LapRacer.Engine.Tests;

public class TransformTests : IDisposable
{
    readonly GameHost host = new(Path.Combine(Path.GetTempPath(), "lapracer-tests", Guid.NewGuid().ToString("N")));
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Compares by distance with a tolerance of 0.0001, because chained rotations leave rounding
    /// errors.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{expected} vs {actual}");

    [Fact]
    public void World_values_follow_the_parent_and_survive_reparenting()
    {
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.rotation = Mathf.Yaw(90); // +Z turns to +X
        parent.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("c").transform;
        // With false the local values are kept, so the child takes on the parent's pose and scale.
        child.SetParent(parent, false);
        child.localPosition = new Vector3(0, 0, 1);
        // Scale doubles (0, 0, 1) to (0, 0, 2), the yaw turns that to (2, 0, 0), and the parent's
        // position adds 10.
        Near(new Vector3(12, 0, 0), child.position);
        Near(Vector3.UnitX, child.forward);
        Near(new Vector3(0, 0, 1), parent.InverseTransformPoint(child.position));

        // With true the world pose is kept, so the parent's scale of 2 has to move into the
        // child's own localScale.
        child.SetParent(null, true);
        Near(new Vector3(12, 0, 0), child.position);
        Near(new Vector3(2, 2, 2), child.localScale);
    }

    /// <summary>
    /// Each name must match a case in the switch below. A name without one would change nothing,
    /// and the test would still pass.
    /// </summary>
    public static TheoryData<string> ChangesAfterReading =>
    [
        "parent moved", "parent turned", "parent scaled", "grandparent moved", "parent placed with SetPositionAndRotation",
        "child placed with SetPositionAndRotation", "reparented keeping its world pose", "reparented keeping its local pose",
        "unparented", "grandparent reparented", "parent copied and the copy moved",
    ];

    // World values are kept between reads; whatever changes above a transform must show in what it reports next.
    [Theory]
    [MemberData(nameof(ChangesAfterReading))]
    public void World_values_read_earlier_follow_a_later_change(string change)
    {
        // The tree mixes offsets, turns and scales at every level, so a parent value left out of
        // the sum shows up as a wrong result. Scales are uniform, which Matches relies on.
        var root = Node("root", null, new Vector3(1, 2, 3), Mathf.Yaw(30), 2f);
        var parent = Node("parent", root, new Vector3(0, 1, 4), Mathf.Yaw(-60), 1.5f);
        var child = Node("child", parent, new Vector3(2, 0, 1), Mathf.Yaw(45) * Mathf.FromEuler(10, 0, 0), 1f);
        var other = Node("other", null, new Vector3(-5, 0, 0), Mathf.Yaw(90), 3f);
        // This read must come before the change: values never asked for could not be stale, and
        // the test would prove nothing.
        foreach (var t in new[] { root, parent, child, other }) Read(t);
        var subject = child;
        switch (change)
        {
            case "parent moved": parent.position += new Vector3(3, -1, 2); break;
            // Multiplying on the left turns the parent about the world's up axis, on top of the
            // rotation it has.
            case "parent turned": parent.rotation = Mathf.Yaw(100) * parent.rotation; break;
            case "parent scaled": parent.localScale = new Vector3(0.5f); break;
            case "grandparent moved": root.localPosition = new Vector3(-7, 0, 9); break;
            case "parent placed with SetPositionAndRotation": parent.SetPositionAndRotation(new Vector3(4, 4, 4), Mathf.Yaw(-10)); break;
            case "child placed with SetPositionAndRotation": child.SetPositionAndRotation(new Vector3(8, 1, -2), Mathf.Yaw(200)); break;
            case "reparented keeping its world pose": child.SetParent(other, true); break;
            case "reparented keeping its local pose": child.SetParent(other, false); break;
            case "unparented": child.SetParent(null, false); break;
            case "grandparent reparented": root.SetParent(other, false); break;
            case "parent copied and the copy moved":
                var copy = EngineObject.Instantiate(parent.gameObject, new Vector3(20, 0, 0), Mathf.Yaw(15), root);
                // The copy is new, so its child needs its own first read before the copy is moved.
                Read(copy.transform.GetChild(0));
                copy.transform.localPosition += new Vector3(0, 3, 0);
                // From here on the check concerns the copied child, not the one in the source
                // tree.
                subject = copy.transform.GetChild(0);
                break;
        }
        // Walks up to the root, so ancestors are checked as well as the subject.
        for (var t = subject; t is not null; t = t.parent) Matches(t);
    }

    static Transform Node(string name, Transform? parent, Vector3 localPosition, Quaternion localRotation, float scale)
    {
        var t = new GameObject(name).transform;
        t.SetParent(parent, false);
        t.localPosition = localPosition;
        t.localRotation = localRotation;
        t.localScale = new Vector3(scale);
        return t;
    }

    static void Read(Transform t) => _ = (t.position, t.rotation, t.lossyScale);

    // The matrix is derived afresh from the local values each time, so it is the reference.
    static void Matches(Transform t)
    {
        var m = t.localToWorldMatrix;
        Near(m.Translation, t.position);
        // The matrix carries scale as well as rotation, so the direction is normalized before it
        // is compared.
        Near(Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, m)), t.forward);
        Near(Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, m)), t.up);
        // Measures the scale along X only and expects it on all three axes, which holds only for
        // uniform scales.
        Near(new Vector3(Vector3.TransformNormal(Vector3.UnitX, m).Length()), t.lossyScale);
        // Going to world space and back must return the same point, so the inverse is checked
        // against the forward path.
        Near(Vector3.UnitX * 2, t.InverseTransformPoint(t.TransformPoint(Vector3.UnitX * 2)));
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
        // Compares the rotations and not the three numbers, since different angles can mean the
        // same turn, such as 350 and -10 degrees.
        Assert.True(Mathf.AngleBetween(Mathf.FromEuler(e), Mathf.FromEuler(x, y, z)) < 0.01f, $"{e}");
    }

    [Fact]
    public void Right_is_on_the_right_hand_of_forward()
    {
        var t = new GameObject("t").transform;
        t.LookAt(new Vector3(0, 0, 5));
        Near(Vector3.UnitZ, t.forward);
        // With Y up and +Z ahead, right is -X, as in a right-handed system.
        Near(-Vector3.UnitX, t.right);
        // Forward x right is Z x -X = -Y, so the sign is flipped to get up.
        Near(Vector3.UnitY, Vector3.Cross(t.forward, t.right) * -1);
    }
}
