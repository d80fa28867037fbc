/*
 * Holds a position and size as an immutable value for layout and painting.
 */
using System.Numerics;

namespace LapRacer.Engine;

/// <summary>An axis-aligned rectangle; in the UI its y grows downward (x, y is the top-left corner).</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 position => new(x, y);
    public Vector2 size => new(width, height);
    public Vector2 center => new(x + width / 2, y + height / 2);

    /// <summary>
    /// Right and bottom edges are outside, so adjoining rectangles never share a point.
    /// </summary>
    public bool Contains(Vector2 p) => p.X >= x && p.X < xMax && p.Y >= y && p.Y < yMax;

    /// <summary>
    /// Without overlap the size becomes zero, never negative: spans 0–10 and 20–30 give x 20, width
    /// 0.
    /// </summary>
    public Rect Intersect(Rect o)
    {
        float x0 = MathF.Max(x, o.x), y0 = MathF.Max(y, o.y);
        float x1 = MathF.Min(xMax, o.xMax), y1 = MathF.Min(yMax, o.yMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    public Rect Scaled(float k) => new(x * k, y * k, width * k, height * k);
}
