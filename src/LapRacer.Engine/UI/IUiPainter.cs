using System.Numerics;

namespace LapRacer.Engine;

/// <summary>What the UI asks a backend to draw, in screen pixels with y downward, in painting order.</summary>
public interface IUiPainter
{
    /// <summary>A rectangle of colour, or a picture tinted by <paramref name="color"/> when <paramref name="texture"/> is set.</summary>
    void DrawImage(Rect rect, Texture? texture, Color color, float cornerRadius, ImageFill fill);

    /// <summary>One styled run of text whose line box starts at <paramref name="topLeft"/>.</summary>
    void DrawText(string text, Vector2 topLeft, float pixelSize, Color color, bool bold, bool italic);

    /// <summary>Limits drawing to the rectangle (intersected with any clip already pushed) until the matching pop.</summary>
    void PushClip(Rect rect);
    void PopClip();
}
