namespace LapRacer.Engine;

/// <summary>
/// The tints a widget's graphic takes in each state; they multiply the graphic's own colour (above 1 brightens).
/// A disabled widget is dimmed but stays opaque: a card or panel that is a button must still hide what is behind it.
/// </summary>
public readonly record struct ColorBlock(Color normalColor, Color highlightedColor, Color pressedColor, Color selectedColor, Color disabledColor)
{
    public static readonly ColorBlock Default = new(
        Color.white, new Color(1.2f, 1.2f, 1.25f), new Color(0.75f, 0.75f, 0.75f), new Color(1.3f, 1.3f, 1.35f), new Color(0.6f, 0.6f, 0.6f, 1f));
}
