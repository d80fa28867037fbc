namespace LapRacer.Engine;

/// <summary>How a force handed to a <see cref="RigidBody"/> is applied.</summary>
public enum ForceMode
{
    /// <summary>Newtons over the physics step; depends on mass.</summary>
    Force,
    /// <summary>Metres per second squared over the physics step; ignores mass.</summary>
    Acceleration,
    /// <summary>An instant change of momentum (N·s); depends on mass.</summary>
    Impulse,
    /// <summary>An instant change of velocity; ignores mass.</summary>
    VelocityChange,
}
