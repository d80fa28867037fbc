/*
 * Splits a string with inline tags into runs, each holding text under one style. Parse walks the
 * string once and gathers characters in a buffer; at a '<' it looks for the next '>' and gives the
 * text between to TryApply, which either changes the style or refuses, and then the '<' is kept as
 * a character. Bold, italic and underline are counters, colour and size are stacks, so nested tags
 * unwind to the outer style. Strip joins the text of the runs.
 */
using System.Text;

namespace LapRacer.Engine;

/// <summary>One stretch of text with the style its rich-text tags gave it.</summary>
public readonly record struct TextRun(string text, Color? color, bool bold, bool italic, bool underline, float? size);

/// <summary>
/// Rich-text tags: &lt;color=#RRGGBB&gt; or &lt;color=name&gt;, &lt;b&gt;, &lt;i&gt;, &lt;u&gt;, &lt;size=N&gt; and &lt;noparse&gt;.
/// A tag that is malformed or unknown is shown as text, like any other character.
/// </summary>
public static class RichText
{
    public static List<TextRun> Parse(string? text)
    {
        var runs = new List<TextRun>();
        if (string.IsNullOrEmpty(text)) return runs;
        var colors = new Stack<Color>(); var sizes = new Stack<float>();
        int bold = 0, italic = 0, underline = 0;
        var sb = new StringBuilder();
        bool noparse = false;

        // Closes the run under the style in force now, so it has to be called before a style
        // changes. An empty buffer adds nothing: "<b><i>x" gives one run, not three.
        void Flush()
        {
            if (sb.Length == 0) return;
            runs.Add(new TextRun(sb.ToString(), colors.Count > 0 ? colors.Peek() : null, bold > 0, italic > 0, underline > 0, sizes.Count > 0 ? sizes.Peek() : null));
            sb.Clear();
        }

        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '<')
            {
                // The first '>' ends the tag. In "a < b <i>c" the first try is " b <i", which is
                // refused; the scan then moves on one character and finds the real tag later.
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.Substring(i + 1, close - i - 1);
                    if (noparse)
                    {
                        if (tag == "/noparse") { Flush(); noparse = false; i = close + 1; continue; }
                    }
                    else if (TryApply(tag, colors, sizes, ref bold, ref italic, ref underline, ref noparse, Flush))
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }
            sb.Append(ch);
            i++;
        }
        Flush();
        return runs;
    }

    /// <summary>
    /// Returns true when the tag took effect and must vanish from the text. Each refusal comes
    /// before flush, so a refused tag leaves the style and the current run as they were; that
    /// includes a closing tag with nothing open.
    /// </summary>
    static bool TryApply(string tag, Stack<Color> colors, Stack<float> sizes, ref int bold, ref int italic, ref int underline, ref bool noparse, Action flush)
    {
        switch (tag)
        {
            case "b": flush(); bold++; return true;
            case "/b": if (bold == 0) return false; flush(); bold--; return true;
            case "i": flush(); italic++; return true;
            case "/i": if (italic == 0) return false; flush(); italic--; return true;
            case "u": flush(); underline++; return true;
            case "/u": if (underline == 0) return false; flush(); underline--; return true;
            case "/color": if (colors.Count == 0) return false; flush(); colors.Pop(); return true;
            case "/size": if (sizes.Count == 0) return false; flush(); sizes.Pop(); return true;
            case "noparse": flush(); noparse = true; return true;
        }
        if (tag.StartsWith("color=", StringComparison.Ordinal))
        {
            var value = tag[6..].Trim('"', '\'', ' ');
            if (!Color.TryParse(value, out var c)) return false;
            flush(); colors.Push(c); return true;
        }
        if (tag.StartsWith("size=", StringComparison.Ordinal))
        {
            var value = tag[5..].Trim('"', '\'', ' ');
            if (value.EndsWith("px", StringComparison.Ordinal)) value = value[..^2];
            // The invariant culture makes "12.5" read alike on every machine. Zero, negative sizes
            // and sizes above 1000 are refused.
            if (!float.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var s) || s <= 0 || s > 1000) return false;
            flush(); sizes.Push(s); return true;
        }
        return false;
    }

    /// <summary>The text with every tag that would apply removed.</summary>
    public static string Strip(string? text)
    {
        var sb = new StringBuilder();
        foreach (var r in Parse(text)) sb.Append(r.text);
        return sb.ToString();
    }

    /// <summary>Wraps outside text (a player's name, a chat line) so that any tags in it show as typed.</summary>
    public static string Escape(string? text)
        => "<noparse>" + (text ?? "").Replace("</noparse>", "</nopars\u200Be>", StringComparison.Ordinal) + "</noparse>";
}
