using System.Numerics;

namespace LapRacer.Engine;

/// <summary>
/// Moves its object along a nav-mesh path in the physics steps, at up to <see cref="speed"/>, speeding up and
/// slowing down at <see cref="acceleration"/>, turning at <see cref="angularSpeed"/>, and standing on the mesh.
/// It halts within <see cref="stoppingDistance"/> of the destination.
/// </summary>
public sealed class NavAgent : Behaviour
{
    public float speed = 3.5f;
    public float acceleration = 8f;
    /// <summary>Degrees per second.</summary>
    public float angularSpeed = 120f;
    public float stoppingDistance;
    /// <summary>Height of the object's origin above the mesh surface.</summary>
    public float baseOffset;
    /// <summary>Slow down ahead of the destination so the agent halts there instead of overshooting.</summary>
    public bool autoBraking = true;

    NavMeshPath path = new();
    int nextCorner;
    Vector3 target;
    float currentSpeed;
    Vector3 currentVelocity;
    bool stopped;

    public Vector3 destination
    {
        get => target;
        set => SetDestination(value);
    }

    public bool hasPath => path.corners.Length > 1;
    public NavMeshPath currentPath => path;
    public Vector3 velocity => currentVelocity;
    public bool isOnNavMesh => NavMesh.MeshAt(Feet) is not null;

    /// <summary>While set the agent holds still; its path is kept and it goes on when cleared.</summary>
    public bool isStopped
    {
        get => stopped;
        set
        {
            stopped = value;
            if (value) { currentSpeed = 0; currentVelocity = Vector3.Zero; }
        }
    }

    public void Stop() => isStopped = true;

    /// <summary>Distance left along the path; 0 without one.</summary>
    public float remainingDistance
    {
        get
        {
            if (!hasPath) return 0f;
            var corners = path.corners;
            if (nextCorner >= corners.Length) return 0f;
            float d = Flat(Feet, corners[nextCorner]);
            for (int i = nextCorner; i + 1 < corners.Length; i++) d += Flat(corners[i], corners[i + 1]);
            return d;
        }
    }

    /// <summary>
    /// Plans a path from where the agent stands. A destination off the mesh is replaced by the nearest point on it.
    /// False, keeping no path, when the agent is disabled, off the mesh, or nothing on the mesh can be reached.
    /// </summary>
    public bool SetDestination(Vector3 point)
    {
        target = point;
        if (!isActiveAndEnabled) return false;
        var start = Feet;
        if (!NavMesh.CalculatePath(start, point, NavMesh.AllAreas, path))
        {
            var mesh = NavMesh.MeshAt(start);
            if (mesh is null || !mesh.SamplePosition(point, float.MaxValue, out var near) || !mesh.CalculatePath(start, near.position, path))
            {
                ResetPath();
                return false;
            }
            path.status = NavMeshPathStatus.PathPartial;
        }
        nextCorner = 1;
        return true;
    }

    public void ResetPath()
    {
        path.ClearCorners();
        nextCorner = 0;
    }

    /// <summary>Puts the agent at once on the mesh point nearest <paramref name="position"/> and drops its path.</summary>
    public bool Warp(Vector3 position)
    {
        if (!NavMesh.SamplePosition(position, out var hit, NavMeshData.SnapVertical, NavMesh.AllAreas)) return false;
        transform.position = hit.position + new Vector3(0, baseOffset, 0);
        ResetPath();
        currentSpeed = 0;
        currentVelocity = Vector3.Zero;
        return true;
    }

    Vector3 Feet => transform.position - new Vector3(0, baseOffset, 0);

    public override void FixedUpdate()
    {
        float dt = Time.deltaTime;
        if (dt <= 0) return;
        if (stopped || !hasPath || nextCorner >= path.corners.Length)
        {
            currentSpeed = 0;
            currentVelocity = Vector3.Zero;
            return;
        }

        float remaining = remainingDistance;
        float wanted = remaining <= stoppingDistance ? 0f : speed;
        if (autoBraking && acceleration > 0)
            wanted = MathF.Min(wanted, MathF.Sqrt(2f * acceleration * MathF.Max(0f, remaining - stoppingDistance)));
        currentSpeed = Mathf.MoveTowards(currentSpeed, MathF.Max(0f, wanted), acceleration * dt);

        var from = Feet;
        var pos = from;
        float step = currentSpeed * dt;
        var corners = path.corners;
        while (step > 0 && nextCorner < corners.Length)
        {
            var c = corners[nextCorner];
            float d = Flat(pos, c);
            if (d <= step)
            {
                pos = c;
                step -= d;
                nextCorner++;
            }
            else
            {
                pos += (c - pos) * (step / d);
                step = 0;
            }
        }
        var mesh = NavMesh.MeshAt(pos);
        if (mesh is not null && mesh.Project(pos, out var onMesh)) pos = onMesh;

        var moved = pos - from;
        currentVelocity = moved / dt;
        transform.position = pos + new Vector3(0, baseOffset, 0);
        var flat = new Vector3(moved.X, 0, moved.Z);
        if (flat.LengthSquared() > 1e-8f)
            transform.rotation = Mathf.RotateTowards(transform.rotation, Mathf.LookRotation(flat), angularSpeed * dt);
    }

    static float Flat(Vector3 a, Vector3 b) => MathF.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));

    protected internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        path = new NavMeshPath();
        nextCorner = 0;
        currentSpeed = 0;
        currentVelocity = Vector3.Zero;
    }
}
