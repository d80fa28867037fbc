namespace LapRacer.Engine;

/// <summary>The tints a widget's graphic takes in each state; they multiply the graphic's own colour.</summary>
public readonly record struct ColorBlock(Color normalColor, Color highlightedColor, Color pressedColor, Color selectedColor, Color disabledColor)
{
    public static readonly ColorBlock Default = new(
        Color.white, new Color(0.9f, 0.95f, 1f), new Color(0.72f, 0.72f, 0.72f), new Color(0.85f, 0.92f, 1f), new Color(0.6f, 0.6f, 0.6f, 0.6f));
}
