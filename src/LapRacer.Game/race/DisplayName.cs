using System.Text;

namespace LapRacer.Game;

/// <summary>
/// A driver's name made fit to show: the name is typed by the player and stored as typed, so control
/// characters are dropped and long names are cut with an ellipsis. Rich-text callers still escape the result.
/// </summary>
public static class DisplayName
{
    public const int PlateLength = 12;
    public const int LabelLength = 14;
    public const int RowLength = 18;

    public static string Clip(string? name, int maxLength)
    {
        var sb = new StringBuilder();
        foreach (var ch in name ?? "")
        {
            if (char.IsControl(ch) || char.GetUnicodeCategory(ch) is System.Globalization.UnicodeCategory.Format or System.Globalization.UnicodeCategory.LineSeparator or System.Globalization.UnicodeCategory.ParagraphSeparator) continue;
            if (sb.Length == maxLength)
            {
                sb.Length = maxLength - 1;
                if (sb.Length > 0 && char.IsHighSurrogate(sb[^1])) sb.Length--;
                sb.Append('…');
                break;
            }
            sb.Append(ch);
        }
        return sb.ToString().Trim();
    }
}
