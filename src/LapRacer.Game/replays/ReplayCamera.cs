using System.Numerics;
using LapRacer.Engine;
using LapRacer.Vehicles;

namespace LapRacer.Game.Replays;

public enum ReplayCameraMode { Chase, Trackside, Orbit }

/// <summary>
/// The viewer's camera on the watched car: the race's chase camera, the trackside spot nearest the car, or a free
/// orbit round it (dragged with the mouse, turned with the keys or the right stick, zoomed with the wheel). It
/// moves on real time, so the orbit turns while the replay stands still.
/// </summary>
public sealed class ReplayCamera : Behaviour
{
    public const float TracksideHeight = 5f, TracksideAhead = 12f, TracksideBeyondRoad = 4f;
    /// <summary>A nearer spot takes over only when it is this much nearer, so the view does not flicker between two.</summary>
    public const float SwitchMargin = 10f;

    public ReplayCameraMode mode = ReplayCameraMode.Chase;
    public Transform? target;
    public List<Vector3> tracksideSpots = new();
    public float orbitYaw = 30f, orbitPitch = 18f, orbitDistance = 10f;

    ChaseCamera? chase;
    Camera? lens;
    int spot = -1;
    bool dragging;

    public int TracksideSpot => spot;

    public override void Awake()
    {
        chase = GetComponent<ChaseCamera>();
        lens = GetComponent<Camera>();
    }

    public void Watch(Transform car)
    {
        target = car;
        chase?.SetTarget(car);
        spot = -1;
    }

    /// <summary>Chase, trackside, orbit, and round again.</summary>
    public void Next()
    {
        mode = (ReplayCameraMode)(((int)mode + 1) % 3);
        spot = -1;
        chase?.SetTarget(target);
    }

    /// <summary>
    /// Spots by the track to watch from, one a little past each checkpoint, beyond the road's edge on alternate
    /// sides and raised so the walls do not hide the cars: tracks carry no cameras of their own.
    /// </summary>
    public static List<Vector3> TracksideSpots(IReadOnlyList<Transform> checkpoints)
    {
        var spots = new List<Vector3>();
        for (int i = 0; i < checkpoints.Count; i++)
        {
            var c = checkpoints[i];
            float half = (c.GetComponent<BoxCollider>()?.size.X ?? 20f) / 2f;
            var side = (i % 2 == 0 ? 1 : -1) * c.right;
            spots.Add(c.position + c.forward * TracksideAhead + side * (half + TracksideBeyondRoad) + Vector3.UnitY * TracksideHeight);
        }
        return spots;
    }

    /// <summary>The spot to watch <paramref name="car"/> from: the nearest, unless the one in use is nearly as near.</summary>
    public static int NearestSpot(IReadOnlyList<Vector3> spots, Vector3 car, int current)
    {
        int best = -1;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < spots.Count; i++)
        {
            float d = Vector3.Distance(spots[i], car);
            if (d < bestDistance) (best, bestDistance) = (i, d);
        }
        if (current >= 0 && current < spots.Count && Vector3.Distance(spots[current], car) < bestDistance + SwitchMargin) return current;
        return best;
    }

    public override void LateUpdate()
    {
        if (chase is not null) chase.enabled = mode == ReplayCameraMode.Chase;
        if (lens is not null) lens.fieldOfView = 60f;
        if (target is null || target.IsDestroyed || mode == ReplayCameraMode.Chase) return;
        var look = target.position + Vector3.UnitY;
        if (mode == ReplayCameraMode.Trackside && tracksideSpots.Count > 0)
        {
            spot = NearestSpot(tracksideSpots, target.position, spot);
            var from = tracksideSpots[spot];
            transform.SetPositionAndRotation(from, Mathf.LookRotation(look - from, Vector3.UnitY));
            // Far away the car stays a readable size.
            if (lens is not null) lens.fieldOfView = Math.Clamp(60f * 25f / Math.Max(1f, Vector3.Distance(from, look)), 12f, 60f);
            return;
        }
        Orbit();
        var rotation = Mathf.Yaw(orbitYaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, orbitPitch * Mathf.Deg2Rad);
        var eye = look - Vector3.Transform(Vector3.UnitZ, rotation) * orbitDistance;
        transform.SetPositionAndRotation(eye, Mathf.LookRotation(look - eye, Vector3.UnitY));
    }

    void Orbit()
    {
        var input = host.Input;
        var actions = input.Actions;
        float dt = Time.unscaledDeltaTime;
        // A drag that began on a widget (the timeline) is the widget's.
        if (actions.Pressed(InputActions.ReplayOrbitDrag)) dragging = !host.Ui.IsPointerOverUi;
        if (!actions.Held(InputActions.ReplayOrbitDrag)) dragging = false;
        if (dragging)
        {
            orbitYaw += input.mouseDelta.X * 0.3f;
            orbitPitch += input.mouseDelta.Y * 0.2f;
        }
        orbitYaw += (actions.Value(InputActions.ReplayOrbitRight) - actions.Value(InputActions.ReplayOrbitLeft)) * 90f * dt;
        orbitPitch += (actions.Value(InputActions.ReplayOrbitDown) - actions.Value(InputActions.ReplayOrbitUp)) * 60f * dt;
        if (!host.Ui.IsPointerOverUi) orbitDistance *= MathF.Pow(0.9f, input.mouseWheel);
        orbitYaw = Mathf.Repeat(orbitYaw, 360f);
        orbitPitch = Math.Clamp(orbitPitch, 3f, 80f);
        orbitDistance = Math.Clamp(orbitDistance, 4f, 40f);
    }
}
