namespace LapRacer.Engine;

/// <summary>The part of an image to draw: all of it, or a fill of <see cref="amount"/> (0..1).</summary>
public readonly record struct ImageFill(bool filled, FillMethod method, float amount, bool reversed)
{
    public static readonly ImageFill Full = new(false, FillMethod.Horizontal, 1f, false);
}
