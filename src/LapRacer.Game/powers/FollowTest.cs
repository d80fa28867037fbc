using LapRacer.Engine;

namespace LapRacer.Game.Powers;

/// <summary>A test follower: its agent heads for the target every frame.</summary>
public class FollowTest : Behaviour
{
    public NavAgent? agent;
    public Transform? target;

    public override void Update()
    {
        if (agent is not null && target is not null) agent.destination = target.position;
    }
}
