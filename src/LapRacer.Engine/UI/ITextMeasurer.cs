namespace LapRacer.Engine;

/// <summary>Widths of text, so that wrapping and best fit lay out the same headless and in the window.</summary>
public interface ITextMeasurer
{
    float Measure(string text, float size, bool bold, bool italic);
}
