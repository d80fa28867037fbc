using System.Numerics;

namespace LapRacer.Engine;

/// <summary>
/// The rectangle of a UI object inside its parent's rectangle. The UI's y grows downward: anchor and pivot
/// (0, 0) are the top-left corner and (1, 1) the bottom-right. The anchors pick a box in the parent; the
/// rectangle is that box grown by <see cref="sizeDelta"/>, with its pivot placed <see cref="anchoredPosition"/>
/// from the box's pivot point. Lengths are canvas units (reference pixels). The hierarchy is the Transform's.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    /// <summary>A rectangle stands for its object's Transform wherever a parent is asked for.</summary>
    public static implicit operator Transform(RectTransform r) => r.transform;

    public RectTransform? parentRect => transform.parent?.gameObject.GetComponent<RectTransform>();

    /// <summary>The root canvas this rectangle lives in, or null outside any canvas.</summary>
    public Canvas? canvas
    {
        get
        {
            Canvas? found = null;
            for (var t = transform; t is not null; t = t.parent)
                if (t.gameObject.GetComponent<Canvas>() is { enabled: true } c) found = c;
            return found;
        }
    }

    /// <summary>The rectangle in canvas units, from the canvas' top-left corner.</summary>
    public Rect canvasRect
    {
        get
        {
            if (gameObject.GetComponent<Canvas>() is { enabled: true } c && c.isRootCanvas)
                return new Rect(0, 0, c.size.X, c.size.Y);
            Rect p;
            if (parentRect is { } pr) p = pr.canvasRect;
            else
            {
                var s = GameHost.Current.Screen;
                p = new Rect(0, 0, s.width, s.height);
            }
            return PlaceIn(p);
        }
    }

    /// <summary>The rectangle in screen pixels.</summary>
    public Rect screenRect => canvasRect.Scaled(canvas?.scaleFactor ?? 1f);

    /// <summary>The rectangle's width and height in canvas units.</summary>
    public Vector2 rectSize => canvasRect.size;

    Rect PlaceIn(Rect p)
    {
        float minX = p.x + anchorMin.X * p.width, maxX = p.x + anchorMax.X * p.width;
        float minY = p.y + anchorMin.Y * p.height, maxY = p.y + anchorMax.Y * p.height;
        float w = maxX - minX + sizeDelta.X, h = maxY - minY + sizeDelta.Y;
        float px = minX + (maxX - minX) * pivot.X + anchoredPosition.X;
        float py = minY + (maxY - minY) * pivot.Y + anchoredPosition.Y;
        return new Rect(px - pivot.X * w, py - pivot.Y * h, w, h);
    }

    /// <summary>Stretches over the whole parent, inset by <paramref name="inset"/> on every side.</summary>
    public void Stretch(float inset = 0)
    {
        anchorMin = Vector2.Zero; anchorMax = Vector2.One; pivot = new(0.5f, 0.5f);
        anchoredPosition = Vector2.Zero; sizeDelta = new(-2 * inset, -2 * inset);
    }

    /// <summary>A fixed size at a point of the parent: anchor and pivot at <paramref name="anchor"/>, offset by <paramref name="position"/>.</summary>
    public void Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        anchorMin = anchorMax = pivot = anchor;
        anchoredPosition = position;
        sizeDelta = size;
    }
}
