using System.Globalization;
using System.Text;
using LapRacer.Engine;

namespace LapRacer.Game.Race;

/// <summary>
/// A driver's name made fit to show. Names are typed by the player and kept as typed, so they are shown as plain
/// text (never markup), without control characters, on one line shrunk to fit its box. The name field takes
/// <see cref="MaxLength"/> characters and such a name shows in full; only a longer stored name is cut with "…".
/// </summary>
public static class DisplayName
{
    public const int MaxLength = 20;

    /// <summary>The name as typed, less control and invisible formatting characters: what a save keeps.</summary>
    public static string Clean(string? name)
    {
        var sb = new StringBuilder();
        foreach (var ch in name ?? "")
            if (!char.IsControl(ch) && char.GetUnicodeCategory(ch) is not (UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator))
                sb.Append(ch);
        return sb.ToString();
    }

    /// <summary>The cleaned name without its surrounding spaces, cut to <see cref="MaxLength"/> characters with "…" when longer.</summary>
    public static string Shown(string? name) => Clip(name, MaxLength);

    /// <summary>The cleaned text without its surrounding spaces, cut to <paramref name="maxLength"/> characters with "…" when longer.</summary>
    public static string Clip(string? text, int maxLength)
    {
        // Spaces round a name are kept in the store but take no room on a label.
        var clean = Clean(text).Trim();
        if (clean.Length <= maxLength || maxLength < 1) return clean;
        int cut = maxLength - 1;
        if (cut > 0 && char.IsHighSurrogate(clean[cut - 1])) cut--;
        return clean[..cut].TrimEnd() + "…";
    }

    /// <summary>Sets up a text that shows names: plain text on one line, shrunk to fit its box.</summary>
    public static void Fit(Text text, int minSize = 10)
    {
        text.supportRichText = false;
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        text.resizeTextForBestFit = true;
        text.resizeTextMaxSize = Math.Max(text.resizeTextMaxSize, text.fontSize);
        text.resizeTextMinSize = Math.Min(minSize, text.resizeTextMaxSize);
    }
}
