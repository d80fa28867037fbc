namespace LapRacer.Engine;

/// <summary>Something a canvas draws in its rectangle; with <see cref="raycastTarget"/> it also catches the pointer.</summary>
public abstract class Graphic : Behaviour
{
    public Color color = Color.white;
    public bool raycastTarget = true;

    public RectTransform rectTransform => GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    // A graphic is placed by its rectangle; an object given one without it gets the default.
    public override void Awake() => _ = rectTransform;

    /// <summary>Draws into <paramref name="screenRect"/> (pixels); <paramref name="tint"/> is the state colour of a widget using it.</summary>
    internal abstract void Paint(IUiPainter painter, Rect screenRect, float scale, Color tint, ITextMeasurer measurer);
}
