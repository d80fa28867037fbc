using LapRacer.Engine;

namespace LapRacer.Vehicles;

/// <summary>
/// One raycast wheel of a <see cref="VehicleController"/>. Its object is the suspension mount (the top of the
/// travel, axes aligned with the car); the wheel model is moved down, steered and spun below it.
/// </summary>
public sealed class VehicleWheel : Component
{
    /// <summary>The wheel model; its first child when not set.</summary>
    public Transform? visual;
    public float radius = 0.34f;
    /// <summary>Travel of the suspension in metres.</summary>
    public float suspensionDistance = 0.22f;
    /// <summary>Spring stiffness (N/m) and damping (N·s/m).</summary>
    public float spring = 38000f, damper = 4200f;
    public bool steered, powered, handbraked;
    /// <summary>Multiplies the tyre's sideways grip.</summary>
    public float grip = 1f;

    /// <summary>Drive torque (N·m) this wheel got in the last physics step.</summary>
    public float motorTorque;
    /// <summary>Brake torque (N·m) this wheel got in the last physics step.</summary>
    public float brakeTorque;
    /// <summary>Degrees, positive to the right.</summary>
    public float steerAngle;

    public bool isGrounded { get; internal set; }
    /// <summary>0 with the spring fully out, 1 fully in.</summary>
    public float compression { get; internal set; }
    /// <summary>Revolutions per minute of the wheel.</summary>
    public float rpm { get; internal set; }
    public RaycastHit groundHit { get; internal set; }

    internal float length = -1f, spin;
    internal bool front;
    internal VehicleWheel? partner;
}
