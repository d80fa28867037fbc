using System.Numerics;

namespace LapRacer.Engine;

/// <summary>
/// Shows a part of <see cref="content"/> through <see cref="viewport"/> (give the viewport a <see cref="RectMask2D"/>).
/// Dragging or the wheel moves the content, which always stays within the view. Normalised positions run from
/// 0 at the start (left, top) to 1 at the end (right, bottom); with content no larger than the view they are 0.
/// </summary>
public sealed class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectTransform? content, viewport;
    public bool horizontal = true, vertical = true;
    /// <summary>Canvas units moved per wheel click.</summary>
    public float scrollSensitivity = 40;
    public UiEvent<Vector2> onValueChanged = new();

    public bool isDragging { get; private set; }

    public RectTransform rectTransform => GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();
    RectTransform View => viewport ?? rectTransform;

    public float horizontalNormalizedPosition { get => Get(0); set => SetNormalized(0, value); }
    public float verticalNormalizedPosition { get => Get(1); set => SetNormalized(1, value); }

    public Vector2 normalizedPosition
    {
        get => new(Get(0), Get(1));
        set { SetNormalized(0, value.X); SetNormalized(1, value.Y); }
    }

    (float offset, float hidden) Axis(int axis)
    {
        if (content is null) return (0, 0);
        var v = View.canvasRect; var c = content.canvasRect;
        return axis == 0 ? (v.x - c.x, c.width - v.width) : (v.y - c.y, c.height - v.height);
    }

    float Get(int axis)
    {
        var (offset, hidden) = Axis(axis);
        return hidden <= 0 ? 0 : Mathf.Clamp01(offset / hidden);
    }

    void SetNormalized(int axis, float t)
    {
        var (_, hidden) = Axis(axis);
        MoveTo(axis, hidden * Mathf.Clamp01(float.IsNaN(t) ? 0 : t));
    }

    // Places the content so that the view starts `offset` units into it.
    void MoveTo(int axis, float offset)
    {
        if (content is null) return;
        var (current, hidden) = Axis(axis);
        offset = hidden <= 0 ? 0 : Mathf.Clamp(offset, 0, hidden);
        float shift = offset - current;
        if (MathF.Abs(shift) < 1e-4f) return;
        var before = normalizedPosition;
        var p = content.anchoredPosition;
        content.anchoredPosition = axis == 0 ? p with { X = p.X - shift } : p with { Y = p.Y - shift };
        if (normalizedPosition != before) onValueChanged.Invoke(normalizedPosition);
    }

    void MoveBy(Vector2 canvasDelta)
    {
        if (horizontal) MoveTo(0, Axis(0).offset - canvasDelta.X);
        if (vertical) MoveTo(1, Axis(1).offset - canvasDelta.Y);
    }

    float Scale => View.canvas?.scaleFactor ?? 1f;

    public void OnBeginDrag(PointerEventData e) => isDragging = true;
    public void OnDrag(PointerEventData e) => MoveBy(e.delta / Scale);
    public void OnEndDrag(PointerEventData e) => isDragging = false;

    public void OnScroll(PointerEventData e)
    {
        float d = e.scrollDelta * scrollSensitivity;
        if (vertical) MoveBy(new Vector2(0, d));
        else if (horizontal) MoveBy(new Vector2(d, 0));
    }

    public override void LateUpdate()
    {
        // Content that shrank or a view that grew must not leave a gap.
        if (content is null || isDragging) return;
        if (horizontal) MoveTo(0, Axis(0).offset);
        if (vertical) MoveTo(1, Axis(1).offset);
    }

    protected internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        onValueChanged = new UiEvent<Vector2>();
        isDragging = false;
    }
}
