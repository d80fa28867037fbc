/*
 * Yaws a target object with horizontal drags and eases it back to its starting rotation once
 * resetDelay seconds have passed since release. The pointer handlers only set flags and turn the
 * object; Update does the waiting and the return, and a new press cancels both.
 */
using System.Numerics;
using LapRacer.Engine;

namespace LapRacer.Game.Menus;

/// <summary>Turns the garage car while the player drags across it, and back to where it started after a pause.</summary>
public class RotateOnDrag : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public GameObject? targetObject;
    public float rotationSpeed = 5;
    public float resetDelay = 4;
    public float resetRotationSpeed = 5;
    public float timeSinceDragStop;
    public Vector2 dragStartPosition;
    public Quaternion initialRotation = Quaternion.Identity;
    public bool isDragging, resetRotation;

    public override void Start()
    {
        if (targetObject is not null) initialRotation = targetObject.transform.rotation;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (isDragging) return;
        isDragging = true;
        dragStartPosition = eventData.position;
        resetRotation = false;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!isDragging || targetObject is null) return;
        // A drag of 10 to the right at speed 5 in a 0.02 s frame gives -1 degree.
        float degrees = -(eventData.position.X - dragStartPosition.X) * rotationSpeed * Time.deltaTime;
        var t = targetObject.transform;
        t.localRotation *= Mathf.Yaw(degrees);
        // Moves the reference point, so each event turns by the movement since the last one and
        // not by the whole drag again.
        dragStartPosition = eventData.position;
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        isDragging = false;
        resetRotation = true;
        timeSinceDragStop = 0;
    }

    public override void Update()
    {
        if (!resetRotation || targetObject is null) return;
        timeSinceDragStop += Time.deltaTime;
        if (timeSinceDragStop < resetDelay) return;
        var t = targetObject.transform;
        // Covers a share of the remaining angle each frame, 10% at 0.02 s and speed 5, capped at 1
        // so a long frame cannot overshoot. The steps keep shrinking, hence the tolerance below.
        t.rotation = Quaternion.Slerp(t.rotation, initialRotation, MathF.Min(1, Time.deltaTime * resetRotationSpeed));
        if (AngleBetween(t.rotation, initialRotation) < 0.1f)
        {
            resetRotation = false;
            timeSinceDragStop = 0;
        }
    }

    /// <summary>Degrees between two rotations; 0 once they are all but equal, where arccos loses its precision.</summary>
    public static float AngleBetween(Quaternion a, Quaternion b)
    {
        // q and -q are the same rotation, so the sign is dropped.
        float dot = MathF.Abs(Quaternion.Dot(a, b));
        // The dot is the cosine of half the angle: 0.7071 gives 90 degrees. The cut-off to 0 lies
        // near 0.16 degrees.
        return dot > 0.999999f ? 0 : 2 * MathF.Acos(MathF.Min(dot, 1)) * (180 / MathF.PI);
    }
}
