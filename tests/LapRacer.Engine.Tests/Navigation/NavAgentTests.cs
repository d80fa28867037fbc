/*
 * Checks how an agent follows a path over a navigation mesh: driving, turning, stopping, being
 * disabled and being warped. Road puts the S-bend mesh from NavMeshTests into the scene, and Agent
 * places a mover on it. SetDestination then plans a path, and host steps carry it out. Road has to
 * run before a destination is set, since planning needs a registered mesh.
 */
using System.Numerics;

namespace LapRacer.Engine.Tests.Navigation;

public class NavAgentTests : IDisposable
{
    readonly GameHost host = new(Path.Combine(Path.GetTempPath(), "lapracer-tests", Guid.NewGuid().ToString("N")));
    public void Dispose() => host.Dispose();

    NavMeshData Road()
    {
        var (left, right, _) = NavMeshTests.SBend();
        var data = new NavMeshBuilder().AddStrip(left, right, closed: false).Build();
        new GameObject("nav").AddComponent<NavMeshSurface>().navMeshData = data;
        return data;
    }

    /// <summary>
    /// A point a little way into the first bend, about (1.5, 0.4, 9.3), some 9.4 units from the
    /// start.
    /// </summary>
    static Vector3 Ahead => NavMeshTests.SBend().centre[4];

    /// <summary>
    /// The position is that of the transform, which rides 0.5 above the surface; callers therefore
    /// add 0.5 to the height of the road.
    /// </summary>
    NavAgent Agent(Vector3 at, float stopping)
    {
        var go = new GameObject("agent");
        go.transform.position = at;
        var agent = go.AddComponent<NavAgent>();
        agent.speed = 12f;
        agent.acceleration = 10f;
        agent.stoppingDistance = stopping;
        agent.baseOffset = 0.5f;
        return agent;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(3f)]
    public void Agent_drives_the_bend_on_the_surface_and_stops_within_its_stopping_distance(float stopping)
    {
        var mesh = Road();
        var (_, _, centre) = NavMeshTests.SBend();
        var agent = Agent(centre[0] + new Vector3(0, 0.5f, 0), stopping);
        var goal = centre[^1];
        Assert.True(agent.SetDestination(goal));
        Assert.True(agent.hasPath);

        // Set inside the polled condition, so the surface is checked all along the drive and not
        // just at its end.
        bool offSurface = false;
        bool arrived = host.RunUntil(() =>
        {
            var feet = agent.transform.position - new Vector3(0, 0.5f, 0);
            // The feet must be over the mesh and within 0.01 of its height, which also tests the
            // climb.
            if (!mesh.Project(feet, out var on) || MathF.Abs(on.Y - feet.Y) > 0.01f) offSurface = true;
            // Standing still is not enough: the path must be nearly used up, and the first second
            // is excluded so that the standstill before departure cannot count.
            return agent.velocity == Vector3.Zero && agent.remainingDistance <= stopping + 0.01f && Time.time > 1f;
        }, 60f);

        Assert.True(arrived);
        Assert.False(offSurface);
        // Height is left out because the agent's origin rides above the goal.
        float left = Vector2.Distance(new(agent.transform.position.X, agent.transform.position.Z), new(goal.X, goal.Z));
        // For a stopping distance of 3 this allows 1.5 to 3.05, so braking far too late fails too;
        // for 0 it allows up to 0.05.
        Assert.InRange(left, stopping * 0.5f, stopping + 0.05f);
        // It keeps standing there.
        var rest = agent.transform.position;
        host.Run(1f);
        Assert.Equal(rest, agent.transform.position);
    }

    [Fact]
    public void Agent_turns_to_face_where_it_goes()
    {
        Road();
        var agent = Agent(new(0, 0.5f, 0), 0f);
        agent.angularSpeed = 720f;
        agent.SetDestination(Ahead);
        // At an acceleration of 10 it covers about 5 units in a second, so it is still on its way
        // when its heading is checked.
        host.Run(1f);
        // A dot product of 0.95 allows about 18 degrees of error.
        Assert.True(Vector3.Dot(agent.transform.forward, Vector3.Normalize(Ahead with { Y = 0 })) > 0.95f);
    }

    [Fact]
    public void Disabled_or_stopped_agent_does_not_move()
    {
        Road();
        var agent = Agent(new(0, 0.5f, 0), 0f);
        agent.SetDestination(Ahead);
        agent.enabled = false;
        host.Run(1f);
        Assert.Equal(new Vector3(0, 0.5f, 0), agent.transform.position);
        // A disabled agent refuses a new destination instead of storing it for later.
        Assert.False(agent.SetDestination(Ahead + new Vector3(0, 0, 3)));

        agent.enabled = true;
        Assert.True(agent.SetDestination(Ahead + new Vector3(0, 0, 3)));
        host.Run(0.5f);
        var moved = agent.transform.position;
        Assert.NotEqual(new Vector3(0, 0.5f, 0), moved);
        agent.Stop();
        host.Run(1f);
        // Stop takes effect at once, with no coasting, and leaves the path in place.
        Assert.Equal(moved, agent.transform.position);
        Assert.True(agent.hasPath);
    }

    [Fact]
    public void Agent_without_acceleration_never_starts()
    {
        Road();
        var agent = Agent(new(0, 0.5f, 0), 0f);
        // Speed grows only through acceleration, so with zero it stays at zero even though a path
        // is set.
        agent.acceleration = 0f;
        agent.SetDestination(Ahead);
        host.Run(2f);
        Assert.Equal(new Vector3(0, 0.5f, 0), agent.transform.position);
    }

    [Fact]
    public void Destination_off_the_mesh_leads_to_the_nearest_point_on_it()
    {
        Road();
        var agent = Agent(new(0, 0.5f, 0), 0f);
        Assert.True(agent.SetDestination(new(-30, 0, 0)));
        // The call still succeeds; only the status tells that the path ends short of the requested
        // point.
        Assert.Equal(NavMeshPathStatus.PathPartial, agent.currentPath.status);
        host.Run(3f);
        // The road is 8 wide around x = 0 at its start, so its nearest edge lies at x = -4.
        Assert.Equal(-4f, agent.transform.position.X, 1);
    }

    [Fact]
    public void Warp_puts_the_agent_on_the_surface_and_clears_its_path()
    {
        var mesh = Road();
        var agent = Agent(new(0, 0.5f, 0), 0f);
        agent.SetDestination(Ahead);
        // The target floats 2 above the road, and the warp must bring the feet down to the
        // surface.
        Assert.True(agent.Warp(Ahead + new Vector3(0, 2f, 0)));
        Assert.False(agent.hasPath);
        var feet = agent.transform.position - new Vector3(0, 0.5f, 0);
        Assert.True(mesh.Project(feet, out var on));
        Assert.Equal(on.Y, feet.Y, 3);
        // This point is hundreds of units from the road, too far for the warp to find a surface.
        Assert.False(agent.Warp(new(500, 0, 500)));
    }
}
