using System.Numerics;
using LapRacer.Engine;

namespace LapRacer.Vehicles;

/// <summary>
/// The player's camera. Third-person follows behind the car (optionally orbiting while the mouse drags, and
/// turning round while the car reverses when <see cref="useAutoReverse"/> is set); fixed watches from a spot by
/// the track; cinematic circles the car. <see cref="lookBack"/> shows what is behind the car while set.
/// The camera never goes below the road, and a wall between it and the car pulls it in towards the car.
/// </summary>
public sealed class ChaseCamera : Behaviour
{
    public Transform? playerCar;

    public float distance = 6.5f, height = 2.4f, lookHeight = 1f;
    /// <summary>How quickly the view swings round behind the car, per second.</summary>
    public float rotationSharpness = 5f;
    public bool useOrbitInTPSCameraMode;
    /// <summary>Degrees of orbit per pixel of mouse drag, and seconds after letting go until it swings back.</summary>
    public float orbitSpeed = 0.4f, orbitReturnDelay = 1.5f;
    public bool useAutoReverse;
    public bool useFixedCameraMode, useCinematicCameraMode;
    public bool lookBack;

    public float fixedAhead = 35f, fixedSide = 9f, fixedHeight = 3f, fixedMaxDistance = 70f;
    public float cinematicRadius = 9f, cinematicHeight = 3f, cinematicDegreesPerSecond = 25f;

    /// <summary>Least height above the road surface under the camera.</summary>
    public float groundClearance = 0.6f;
    public int groundMask = Layers.Mask(Layers.Road, Layers.Default);
    /// <summary>What the camera may not see the car through: it moves in front of these.</summary>
    public int obstacleMask = Layers.Mask(Layers.Wall);
    /// <summary>
    /// Seconds the car must keep reversing faster than <see cref="reverseViewSpeed"/> (m/s) before the view turns round,
    /// so a car rocking between forward and back does not swing the camera to and fro.
    /// </summary>
    public float reverseViewDelay = 0.6f, reverseViewSpeed = 2f;

    ChaseCameraMode mode = ChaseCameraMode.ThirdPerson;
    float yaw, orbitOffset, sinceDrag, cinematicAngle, reversingFor;
    bool reverseView;
    Vector3 lastTargetPosition, fixedSpot;
    bool placed;

    public ChaseCameraMode cameraMode => mode;

    /// <summary>Whether the camera on this object draws.</summary>
    public bool isRendering => GetComponent<Camera>() is { enabled: true };

    public void SetRendering(bool on)
    {
        if (GetComponent<Camera>() is { } cam) cam.enabled = on;
    }

    public void SetTarget(Transform? target)
    {
        playerCar = target;
        placed = false;
    }

    /// <summary>Switches mode; fixed and cinematic only when their use switch is on.</summary>
    public void ChangeCamera(ChaseCameraMode next)
    {
        if (next == ChaseCameraMode.Fixed && !useFixedCameraMode) return;
        if (next == ChaseCameraMode.Cinematic && !useCinematicCameraMode) return;
        if (next == mode) return;
        mode = next;
        placed = false;
    }

    public override void LateUpdate()
    {
        var car = playerCar;
        if (car is null || !Alive(car)) return;
        float dt = Time.deltaTime;
        var pos = car.position;
        var velocity = placed && dt > 0 ? (pos - lastTargetPosition) / dt : Vector3.Zero;
        lastTargetPosition = pos;

        switch (mode)
        {
            case ChaseCameraMode.ThirdPerson: ThirdPerson(car, velocity, dt); break;
            case ChaseCameraMode.Fixed: Fixed(car); break;
            case ChaseCameraMode.Cinematic: Cinematic(car, dt); break;
        }
        placed = true;
    }

    void ThirdPerson(Transform car, Vector3 velocity, float dt)
    {
        var heading = Flat(car.forward);
        if (heading == Vector3.Zero) heading = Vector3.UnitZ;
        float along = Vector3.Dot(velocity, heading);
        reversingFor = along < -reverseViewSpeed ? reversingFor + dt : along > -0.5f ? 0f : reversingFor;
        if (!useAutoReverse || along > 1f) reverseView = false;
        else if (reversingFor >= reverseViewDelay) reverseView = true;
        if (reverseView) heading = -heading;
        float wanted = MathF.Atan2(heading.X, heading.Z) * Mathf.Rad2Deg;
        // A swing right round (the reverse view coming or going) goes at half the pace, so it reads as a turn.
        float swing = Mathf.DeltaAngle(yaw, wanted);
        float sharpness = Math.Abs(swing) > 90f ? rotationSharpness * 0.5f : rotationSharpness;
        yaw = placed ? yaw + swing * (1f - MathF.Exp(-sharpness * dt)) : wanted;

        Orbit(dt);
        var look = car.position + Vector3.UnitY * lookHeight;
        // Looking back is a glance: it flips at once, and the swing-round state is left as it was.
        float viewYaw = yaw + orbitOffset + (lookBack ? 180f : 0f);
        var back = Vector3.Transform(-Vector3.UnitZ, Mathf.Yaw(viewYaw));
        Place(car.position + back * distance + Vector3.UnitY * height, look);
    }

    void Orbit(float dt)
    {
        if (!useOrbitInTPSCameraMode) { orbitOffset = 0; return; }
        if (Input.GetMouseButton(MouseButton.Left))
        {
            // The press itself is no drag: the pointer may have jumped there.
            if (!Input.GetMouseButtonDown(MouseButton.Left))
                orbitOffset = Mathf.Repeat(orbitOffset - host.Input.mouseDelta.X * orbitSpeed + 180f, 360f) - 180f;
            sinceDrag = 0;
            return;
        }
        sinceDrag += dt;
        if (sinceDrag >= orbitReturnDelay) orbitOffset *= MathF.Exp(-3f * dt);
    }

    void Fixed(Transform car)
    {
        if (!placed || Vector3.Distance(fixedSpot, car.position) > fixedMaxDistance)
        {
            var heading = Flat(car.forward);
            var side = Vector3.Cross(Vector3.UnitY, heading);
            fixedSpot = car.position + heading * fixedAhead + side * fixedSide + Vector3.UnitY * fixedHeight;
        }
        Place(fixedSpot, car.position + Vector3.UnitY * lookHeight);
        fixedSpot = transform.position;
    }

    void Cinematic(Transform car, float dt)
    {
        if (!placed)
        {
            var h = Flat(car.forward);
            cinematicAngle = MathF.Atan2(h.X, h.Z) * Mathf.Rad2Deg;
        }
        cinematicAngle += cinematicDegreesPerSecond * dt;
        var around = Vector3.Transform(Vector3.UnitZ, Mathf.Yaw(cinematicAngle));
        Place(car.position + around * cinematicRadius + Vector3.UnitY * cinematicHeight, car.position + Vector3.UnitY * lookHeight);
    }

    void Place(Vector3 at, Vector3 look)
    {
        var toCamera = at - look;
        float reach = toCamera.Length();
        if (reach > 0.01f && Physics.Raycast(look, toCamera / reach, out var wall, reach + WallMargin, obstacleMask))
            at = look + toCamera / reach * MathF.Max(0.5f, wall.distance - WallMargin);
        at.Y = MathF.Max(at.Y, GroundUnder(at, look.Y) + groundClearance);
        transform.position = at;
        transform.LookAt(look);
    }

    const float WallMargin = 0.4f;

    /// <summary>Height of the road below a point, or far below when there is none.</summary>
    float GroundUnder(Vector3 at, float lookY)
    {
        var from = new Vector3(at.X, MathF.Max(at.Y, lookY) + 5f, at.Z);
        return Physics.Raycast(from, -Vector3.UnitY, out var hit, 50f, groundMask) ? hit.point.Y : float.MinValue;
    }

    static Vector3 Flat(Vector3 v) => Mathf.Normalized(v with { Y = 0 });
}
