using System.Numerics;

namespace LapRacer.Engine;

/// <summary>What a pointer event handler is told: positions in screen pixels, y downward.</summary>
public sealed class PointerEventData
{
    public Vector2 position;
    /// <summary>Movement since the last event of this press, in screen pixels.</summary>
    public Vector2 delta;
    public Vector2 pressPosition;
    public MouseButton button;
    public bool dragging;
    /// <summary>Wheel clicks for a scroll event, positive away from the player.</summary>
    public float scrollDelta;
    /// <summary>The object the pointer went down on, once it has.</summary>
    public GameObject? pointerPress;
}
