/*
 * Holds a number within a range and turns presses, drags, wheel notches and arrow keys into
 * changes of it. Changes to the value or its limits go through Set, which clamps, stores, moves
 * the fill and handle anchors and only then calls the listeners, so a listener already sees the
 * new state. Pointer positions arrive as a fraction of the track; keys and wheel add a Step.
 */
using System.Numerics;

namespace LapRacer.Engine;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>, set by pressing or dragging along it, or
/// with Left/Right while selected. The fill grows from the left to the value and the handle sits on it.
/// </summary>
public sealed class Slider : Selectable, IPointerDownHandler, IDragHandler, IScrollHandler
{
    float _min, _max = 1, _value;
    bool _wholeNumbers;

    public RectTransform? fillRect, handleRect;
    public UiEvent<float> onValueChanged = new();

    public float minValue { get => _min; set { _min = value; Set(_value, true); } }
    public float maxValue { get => _max; set { _max = value; Set(_value, true); } }
    public bool wholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, true); } }
    public float value { get => _value; set => Set(value, true); }

    public float normalizedValue
    {
        get => Mathf.InverseLerp(_min, _max, _value);
        set => this.value = Mathf.Lerp(_min, _max, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    float Clamp(float v)
    {
        // NaN would slip through the clamp and count as a change each time, since it never equals
        // itself.
        if (float.IsNaN(v)) v = _min;
        // Ordering the limits lets a reversed range work: min 10 and max 0 still clamps to 0..10.
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Mathf.Clamp(v, lo, hi);
        return _wholeNumbers ? MathF.Round(v) : v;
    }

    void Set(float v, bool notify)
    {
        v = Clamp(v);
        // Compared after clamping, so pushing against an end of the range raises no event.
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    void UpdateVisuals()
    {
        float t = normalizedValue;
        if (fillRect is not null) { fillRect.anchorMin = Vector2.Zero; fillRect.anchorMax = new(t, 1); }
        if (handleRect is not null) { handleRect.anchorMin = new(t, 0); handleRect.anchorMax = new(t, 1); }
    }

    public override void OnEnable() => UpdateVisuals();

    public void OnPointerDown(PointerEventData e) => SetFromPointer(e.position);
    public void OnDrag(PointerEventData e) => SetFromPointer(e.position);

    void SetFromPointer(Vector2 p)
    {
        if (!IsInteractable()) return;
        // UpdateVisuals anchors fill and handle as fractions of this parent, so measuring against
        // it puts them under the pointer.
        var area = (fillRect?.parentRect ?? handleRect?.parentRect ?? rectTransform).screenRect;
        if (area.width <= 0) return;
        normalizedValue = (p.X - area.x) / area.width;
    }

    internal override bool OnMove(NavigationDirection d)
    {
        // False lets the selection move on; at an end of the range the key still counts as used.
        if (d is not (NavigationDirection.Left or NavigationDirection.Right) || !IsInteractable()) return false;
        value = _value + (d == NavigationDirection.Right ? Step : -Step);
        return true;
    }

    float Step => _wholeNumbers ? 1 : MathF.Abs(_max - _min) * 0.1f;

    /// <summary>The wheel moves the value a step per notch, up for more, as the arrow keys do.</summary>
    public void OnScroll(PointerEventData e)
    {
        if (IsInteractable() && e.scrollDelta != 0) value = _value + MathF.Sign(e.scrollDelta) * Step;
    }

    protected internal override void ResetAfterClone()
    {
        base.ResetAfterClone();
        // The clone starts without the source's listeners.
        onValueChanged = new UiEvent<float>();
    }
}
