/*
 * Turns styled runs into positioned pieces in two passes. The first splits the runs into words and
 * spaces and fills lines, measuring with the given measurer. The second stacks the lines, stops at
 * the first that does not fit the height, aligns the rest in the box and joins neighbouring pieces
 * of equal style. The width, height and truncated results describe the kept lines, and Text uses
 * them to search for the best size.
 */
using System.Text;

namespace LapRacer.Engine;

/// <summary>One styled stretch of laid-out text, in canvas units from the top-left of the text's rectangle.</summary>
readonly record struct TextPiece(string text, float x, float y, float width, float size, Color? color, bool bold, bool italic, bool underline);

/// <summary>Lines of rich text broken to a width and aligned in a box; lines that do not fit the box are dropped.</summary>
sealed class TextLayout
{
    public readonly List<TextPiece> pieces = new();
    public float width, height;
    public bool truncated;

    const float LineHeight = 1.2f;

    readonly record struct Seg(string text, float size, Color? color, bool bold, bool italic, bool underline);

    sealed class Line
    {
        public readonly List<(Seg seg, float x, float w)> items = new();
        public float width, maxSize;
    }

    public static TextLayout Build(List<TextRun> runs, float baseSize, float sizeScale, bool baseBold, bool baseItalic,
        float boxWidth, float boxHeight, bool wrap, float lineSpacing, TextAnchor align, ITextMeasurer m)
    {
        var lines = new List<Line> { new() };
        // Spaces wait here until the next word lands on the same line. At a line break they are
        // dropped, so they add no width to the alignment.
        var pendingSpaces = new List<Seg>();
        // A word is a list because it may cross runs: one that is half red and half plain is still
        // measured and wrapped as a unit.
        var word = new List<Seg>();
        bool wrappedLine = false;
        float W(Seg s) => m.Measure(s.text, s.size, s.bold, s.italic);

        void NewLine(bool wrapped)
        {
            lines.Add(new Line());
            pendingSpaces.Clear();
            wrappedLine = wrapped;
        }

        void Append(Seg s)
        {
            var line = lines[^1];
            float w = W(s);
            line.items.Add((s, line.width, w));
            line.width += w;
            line.maxSize = MathF.Max(line.maxSize, s.size);
        }

        void CommitSpaces()
        {
            foreach (var s in pendingSpaces) Append(s);
            pendingSpaces.Clear();
        }

        void PlaceWord()
        {
            if (word.Count == 0) return;
            float ww = 0; foreach (var s in word) ww += W(s);
            float spaces = 0; foreach (var s in pendingSpaces) spaces += W(s);
            var line = lines[^1];
            // In a box 100 wide, a line of 60 with a space of 5 and a word of 40 comes to 105, so
            // the word starts a new line. An empty line takes the word whatever its width.
            if (wrap && line.items.Count > 0 && line.width + spaces + ww > boxWidth) NewLine(true);
            else CommitSpaces();
            if (wrap && ww > boxWidth) BreakWord();
            else foreach (var s in word) Append(s);
            word.Clear();
        }

        // A word wider than the box is cut between characters.
        void BreakWord()
        {
            foreach (var s in word)
                foreach (var ch in s.text)
                {
                    var c = s with { text = ch.ToString() };
                    // The check for items puts at least one character on each line, so a box
                    // narrower than a character still ends the loop.
                    if (lines[^1].items.Count > 0 && lines[^1].width + W(c) > boxWidth) NewLine(true);
                    Append(c);
                }
        }

        foreach (var run in runs)
        {
            // The scale also applies to sizes set by tags: with a base of 24 fitted to 12, a run
            // of size 40 is laid out at 20.
            var seg = new Seg("", (run.size ?? baseSize) * sizeScale, run.color, run.bold || baseBold, run.italic || baseItalic, run.underline);
            var sb = new StringBuilder();
            void FlushWordPart() { if (sb.Length > 0) { word.Add(seg with { text = sb.ToString() }); sb.Clear(); } }
            foreach (var ch in run.text)
            {
                if (ch == '\n')
                {
                    FlushWordPart(); PlaceWord();
                    // An empty line has no pieces to give it a height, so it takes the size of the
                    // run that holds the line break.
                    lines[^1].maxSize = MathF.Max(lines[^1].maxSize, seg.size);
                    NewLine(false);
                }
                else if (ch == ' ' || ch == '\t')
                {
                    FlushWordPart(); PlaceWord();
                    var space = seg with { text = " " };
                    if (lines[^1].items.Count == 0 && !wrappedLine) Append(space); // indentation the writer meant
                    else if (lines[^1].items.Count > 0) pendingSpaces.Add(space);
                }
                else if (ch != '\r') sb.Append(ch);
            }
            // The end of a run closes only the segment, not the word, which may go on in the next
            // run.
            FlushWordPart();
        }
        PlaceWord();

        var layout = new TextLayout();
        float y = 0;
        var kept = new List<(Line line, float top, float h)>();
        foreach (var line in lines)
        {
            float size = line.maxSize > 0 ? line.maxSize : baseSize * sizeScale;
            float h = size * LineHeight * lineSpacing;
            // The first line is kept even when it is too tall, so a low box still shows something.
            // The check after the loop then marks it as truncated, and best fit rejects that size.
            if (kept.Count > 0 && y + h > boxHeight + 0.5f) { layout.truncated = true; break; }
            if (line.maxSize <= 0) line.maxSize = size;
            kept.Add((line, y, h));
            y += h;
            layout.width = MathF.Max(layout.width, line.width);
        }
        if (kept.Count == 1 && y > boxHeight + 0.5f) layout.truncated = true;
        layout.height = y;

        // An alignment value of 5 gives column 2 and row 1: all the spare width goes left of the
        // line and half the spare height above the text.
        int col = (int)align % 3, row = (int)align / 3;
        float dy = (boxHeight - y) * row * 0.5f;
        foreach (var (line, top, h) in kept)
        {
            float dx = (boxWidth - line.width) * col * 0.5f;
            // Size 20 with spacing 1 gives a height of 24 and a lead of 2; spacing 1.5 gives 36
            // and 8, so extra spacing is split above and below.
            float lead = (h - line.maxSize * LineHeight) / 2 + line.maxSize * (LineHeight - 1) / 2;
            foreach (var (s, x, w) in line.items)
            {
                // Pieces of different sizes share a baseline near the bottom of the largest.
                float py = dy + top + lead + (line.maxSize - s.size) * 0.8f;
                var piece = new TextPiece(s.text, dx + x, py, w, s.size, s.color, s.bold, s.italic, s.underline);
                // Words and spaces of one style that touch become a single piece, which is painted
                // with one call.
                if (layout.pieces.Count > 0 && layout.pieces[^1] is var last && Same(last, piece) && MathF.Abs(last.x + last.width - piece.x) < 0.01f)
                    layout.pieces[^1] = last with { text = last.text + piece.text, width = last.width + piece.width };
                else layout.pieces.Add(piece);
            }
        }
        return layout;
    }

    static bool Same(TextPiece a, TextPiece b)
        => a.y == b.y && a.size == b.size && a.color == b.color && a.bold == b.bold && a.italic == b.italic && a.underline == b.underline;
}
