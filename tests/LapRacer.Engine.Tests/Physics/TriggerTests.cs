/*
 * Drives box-shaped cars at a gate and checks whether the physics reports a trigger passage, a
 * collision or nothing. Car and Gate build the two sides with a Counter on each, which tallies the
 * callbacks made while host.Run advances the simulation. The tests compare those tallies with the
 * car's final z: past 20 means it went through, below 9 means a solid gate held it.
 */
using System.Numerics;

namespace LapRacer.Engine.Tests;

public class TriggerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each gets its own host and
    /// folder, and layer rules set in one test don't reach the next.
    /// </summary>
    readonly GameHost host = new(Path.Combine(Path.GetTempPath(), "lapracer-tests", Guid.NewGuid().ToString("N")));
    public void Dispose() => host.Dispose();

    sealed class Counter : Behaviour
    {
        public int enters, exits, collisions;
        public Collider? lastOther;
        public override void OnTriggerEnter(Collider other) { enters++; lastOther = other; }
        public override void OnTriggerExit(Collider other) => exits++;
        public override void OnCollisionEnter(Collision collision) => collisions++;
    }

    /// <summary>
    /// The box is 4 long, so a car centred at z=0 has its front at z=2. With gravity off and no
    /// floor it flies straight along its velocity.
    /// </summary>
    static (GameObject car, RigidBody body, Counter counter) Car(Vector3 at, Vector3 velocity)
    {
        var car = new GameObject("car") { layer = Layers.Car };
        car.transform.position = at;
        var body = car.AddComponent<RigidBody>();
        body.mass = 1000f;
        body.useGravity = false;
        car.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.2f, 4f);
        var counter = car.AddComponent<Counter>();
        body.velocity = velocity;
        return (car, body, counter);
    }

    /// <summary>
    /// Centred at z=10 and 1 deep, the gate fills z 9.5 to 10.5. A 4 long car touches it with its
    /// centre at 7.5 and clears it at 12.5.
    /// </summary>
    static (GameObject gate, BoxCollider box, Counter counter) Gate(bool trigger)
    {
        var gate = new GameObject("gate") { layer = Layers.Trigger };
        gate.transform.position = new Vector3(0, 0, 10);
        var box = gate.AddComponent<BoxCollider>();
        box.size = new Vector3(10, 4, 1);
        box.isTrigger = trigger;
        return (gate, box, gate.AddComponent<Counter>());
    }

    [Fact]
    public void Car_driving_through_a_trigger_reports_one_enter_and_one_exit_on_both_sides()
    {
        var (_, gateBox, gate) = Gate(trigger: true);
        var (_, body, car) = Car(Vector3.Zero, new Vector3(0, 0, 10));
        // At 10 units a second the car enters at about 0.75 s and leaves at about 1.25 s, so after
        // one second only the enter has come. The later run brings the total to 2.5 s, or about
        // z=25.
        host.Run(1f);
        Assert.Equal((1, 0), (gate.enters, gate.exits));
        Assert.Equal(1, car.enters);
        Assert.Same(gateBox, car.lastOther);
        host.Run(1.5f);
        Assert.Equal((1, 1), (gate.enters, gate.exits));
        Assert.Equal((1, 1), (car.enters, car.exits));
        Assert.True(body.transform.position.Z > 20f, "a trigger must not stop the car");
        Assert.Equal(0, car.collisions);
    }

    /// <summary>
    /// A solid gate stops the car's centre near 7.5, and the bound of 9 leaves room for some
    /// penetration. A collision count of 1 also rules out a new report for each step in which the
    /// two stay in touch.
    /// </summary>
    [Fact]
    public void Out_of_trigger_mode_the_volume_collides_and_reports_no_passage()
    {
        var (_, _, gate) = Gate(trigger: false);
        var (_, body, car) = Car(Vector3.Zero, new Vector3(0, 0, 10));
        host.Run(3f);
        Assert.Equal((0, 0), (gate.enters, gate.exits));
        Assert.Equal((0, 0), (car.enters, car.exits));
        Assert.True(body.transform.position.Z < 9f, $"the car went through a solid gate to z={body.transform.position.Z}");
        Assert.Equal(1, car.collisions);
        Assert.Equal(1, gate.collisions);
    }

    [Fact]
    public void Cars_hitting_a_wall_in_the_same_step_each_report_their_collision()
    {
        // Jitter announces new pairs only after it has met them all, so each must be matched to its own contact.
        var (_, _, gate) = Gate(trigger: false);
        // The cars are 1.8 wide and 3 apart, and the outer ones reach x=±3.9 on a gate that spans
        // ±5. All three hit it together without touching one another.
        var cars = new[] { -3f, 0f, 3f }.Select(x => Car(new Vector3(x, 0, 0), new Vector3(0, 0, 10)).counter).ToArray();
        host.Run(3f);
        Assert.All(cars, car => Assert.Equal(1, car.collisions));
        Assert.Equal(3, gate.collisions);
    }

    [Fact]
    public void Trigger_mode_switched_at_run_time_takes_effect()
    {
        var (_, box, gate) = Gate(trigger: false);
        box.isTrigger = true;
        Car(Vector3.Zero, new Vector3(0, 0, 10));
        host.Run(2.5f);
        Assert.Equal((1, 1), (gate.enters, gate.exits));
        // The first car is near z=25 by now, clear of the gate and of the second car. The tallies
        // are not reset, so (1, 1) again means the second car added no passage.
        box.isTrigger = false;
        Car(Vector3.Zero, new Vector3(0, 0, 10));
        host.Run(2.5f);
        Assert.Equal((1, 1), (gate.enters, gate.exits));
    }

    /// <summary>
    /// Turns the gate solid from inside its enter callback, while the car still overlaps it, so the
    /// passage already begun gets no exit.
    /// </summary>
    sealed class Closer : Behaviour
    {
        public override void OnTriggerEnter(Collider other) => GetComponent<BoxCollider>()!.isTrigger = false;
    }

    [Fact]
    public void A_handler_may_switch_the_trigger_mode_while_passages_are_reported()
    {
        var (go, _, gate) = Gate(trigger: true);
        go.AddComponent<Closer>();
        var (_, body, _) = Car(Vector3.Zero, new Vector3(0, 0, 10));
        host.Run(2.5f);
        Assert.Equal((1, 0), (gate.enters, gate.exits));
        Assert.True(body.transform.position.Z < 20f, "once solid the gate holds the car");
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void A_gate_switched_off_reports_nothing_and_lets_cars_through(string how)
    {
        var (go, box, gate) = Gate(trigger: false);
        switch (how)
        {
            case "disable": box.enabled = false; break;
            case "deactivate": go.SetActive(false); break;
            case "destroy": EngineObject.Destroy(go); break;
        }
        var (_, body, _) = Car(Vector3.Zero, new Vector3(0, 0, 10));
        host.Run(2.5f);
        Assert.Equal(0, gate.enters + gate.exits + gate.collisions);
        Assert.True(body.transform.position.Z > 20f);
    }

    [Fact]
    public void A_gate_switched_back_on_collides_again()
    {
        var (_, box, _) = Gate(trigger: false);
        box.enabled = false;
        // One step with the box disabled makes the simulation run without it; otherwise off and on
        // would cancel out before any step.
        host.Step(0.02f);
        box.enabled = true;
        var (_, body, _) = Car(Vector3.Zero, new Vector3(0, 0, 10));
        host.Run(3f);
        Assert.True(body.transform.position.Z < 9f);
    }

    [Fact]
    public void Ignored_layer_pairs_neither_collide_nor_report()
    {
        host.Physics.IgnoreLayerCollision(Layers.Car, Layers.Trigger);
        var (_, _, gate) = Gate(trigger: false);
        var (_, body, _) = Car(Vector3.Zero, new Vector3(0, 0, 10));
        host.Run(2.5f);
        Assert.Equal(0, gate.collisions);
        Assert.True(body.transform.position.Z > 20f);
    }

    [Fact]
    public void Contact_free_layers_pass_through_when_solid_and_still_report_as_triggers()
    {
        host.Physics.IgnoreLayerContacts(Layers.Car, Layers.Trigger);
        var (_, box, gate) = Gate(trigger: false);
        var (_, body, _) = Car(Vector3.Zero, new Vector3(0, 0, 10));
        host.Run(2.5f);
        Assert.Equal(0, gate.enters + gate.exits + gate.collisions);
        Assert.True(body.transform.position.Z > 20f);
        box.isTrigger = true;
        Car(Vector3.Zero, new Vector3(0, 0, 10));
        host.Run(2.5f);
        Assert.Equal((1, 1), (gate.enters, gate.exits));
    }

    /// <summary>
    /// The collider sits on the child, 1 ahead of the body, while RigidBody and Counter sit on the
    /// parent. The callbacks must reach the object of the attached body, not that of the collider.
    /// </summary>
    [Fact]
    public void Collider_on_a_child_joins_the_body_and_reports_to_the_body_object()
    {
        var (_, _, gate) = Gate(trigger: true);
        var car = new GameObject("car");
        var body = car.AddComponent<RigidBody>();
        body.useGravity = false;
        var counter = car.AddComponent<Counter>();
        var shell = new GameObject("shell");
        shell.transform.SetParent(car.transform, false);
        shell.transform.localPosition = new Vector3(0, 0, 1);
        var box = shell.AddComponent<BoxCollider>();
        body.velocity = new Vector3(0, 0, 10);
        host.Run(2.5f);
        Assert.Same(body, box.attachedRigidbody);
        Assert.Equal((1, 1), (gate.enters, gate.exits));
        Assert.Equal((1, 1), (counter.enters, counter.exits));
    }
}
