using System.Numerics;

namespace LapRacer.Engine;

/// <summary>
/// A camera shot without a lens of its own: a <see cref="CameraBrain"/> copies the live one onto the real camera.
/// With a <see cref="TrackedDolly"/> it rides the dolly's path; it aims at <see cref="lookAt"/>, or along the path.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    /// <summary>Of the enabled virtual cameras, the brain shows the one with the highest priority.</summary>
    public int priority = 10;
    public Transform? lookAt;
    public float fieldOfView = 50f;

    public TrackedDolly? trackedDolly => GetComponent<TrackedDolly>();

    /// <summary>Places this camera for the current frame from its dolly and target.</summary>
    public void UpdateState()
    {
        var dolly = trackedDolly;
        Vector3? along = null;
        if (dolly?.path is { } path && path.waypoints.Length > 0)
        {
            transform.position = path.EvaluatePosition(dolly.pathPosition);
            along = path.EvaluateTangent(dolly.pathPosition);
        }
        if (lookAt is not null && EngineObject.Alive(lookAt)) transform.LookAt(lookAt.position);
        else if (along is { } dir && dir != Vector3.Zero) transform.rotation = Mathf.LookRotation(dir);
    }
}
