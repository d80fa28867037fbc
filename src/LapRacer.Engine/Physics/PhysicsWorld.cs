namespace LapRacer.Engine;

/// <summary>The physics world of a host, stepped at the fixed rate.</summary>
public sealed class PhysicsWorld
{
    readonly GameHost host;
    internal PhysicsWorld(GameHost host) => this.host = host;

    internal void Step(float dt) { }
}
