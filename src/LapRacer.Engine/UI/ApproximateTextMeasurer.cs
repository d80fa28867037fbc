namespace LapRacer.Engine;

/// <summary>A headless stand-in for a font: every character is a fixed share of the size wide.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public float Measure(string text, float size, bool bold, bool italic)
        => text.Length * size * (bold ? 0.62f : 0.56f);
}
