using System.Numerics;

namespace LapRacer.Engine;

/// <summary>
/// Text in its rectangle, with rich-text tags unless <see cref="supportRichText"/> is off. Lines wrap at the
/// rectangle's width; what does not fit is cut off, never drawn outside. Best fit picks the largest size between
/// <see cref="resizeTextMinSize"/> and <see cref="resizeTextMaxSize"/> at which the text fits.
/// Labels do not catch the pointer by default, so a click on a button's label reaches the button.
/// </summary>
public sealed class Text : Graphic
{
    string _text = "";
    public string text { get => _text; set => _text = value ?? ""; }
    public int fontSize = 24;
    public FontStyle fontStyle = FontStyle.Normal;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    public bool resizeTextForBestFit;
    public int resizeTextMinSize = 10, resizeTextMaxSize = 40;
    public bool supportRichText = true;
    public float lineSpacing = 1f;
    /// <summary>A drop shadow behind the letters, for read-outs over the 3D view; clear means none.</summary>
    public Color shadowColor = Color.clear;

    (string text, int size, FontStyle style, bool rich, bool fit, int min, int max, HorizontalWrapMode wrap, float spacing, TextAnchor align, Vector2 box, ITextMeasurer m)? cacheKey;
    TextLayout? cached;
    int cachedSize;

    public Text() => raycastTarget = false;

    /// <summary>The size the text is drawn at, after best fit.</summary>
    public int resolvedFontSize { get { Layout(out var size); return size; } }

    /// <summary>Width the text needs on one line per paragraph, in canvas units.</summary>
    public float preferredWidth => Build(fontSize, new Vector2(float.MaxValue / 4, float.MaxValue / 4), false).width;

    /// <summary>Height the text needs when wrapped at its rectangle's width, in canvas units.</summary>
    public float preferredHeight => Build(fontSize, new Vector2(rectTransform.rectSize.X, float.MaxValue / 4), horizontalOverflow == HorizontalWrapMode.Wrap).height;

    static ITextMeasurer Measurer => GameHost.Current.Ui.TextMeasurer;

    TextLayout Build(int size, Vector2 box, bool wrap)
    {
        var runs = supportRichText ? RichText.Parse(_text) : (_text.Length == 0 ? new List<TextRun>() : new List<TextRun> { new(_text, null, false, false, false, null) });
        bool bold = fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic, italic = fontStyle is FontStyle.Italic or FontStyle.BoldAndItalic;
        return TextLayout.Build(runs, Math.Max(1, fontSize), (float)size / Math.Max(1, fontSize), bold, italic, box.X, box.Y, wrap, lineSpacing, alignment, Measurer);
    }

    internal TextLayout Layout(out int size)
    {
        var box = rectTransform.rectSize;
        var key = (_text, fontSize, fontStyle, supportRichText, resizeTextForBestFit, resizeTextMinSize, resizeTextMaxSize, horizontalOverflow, lineSpacing, alignment, box, Measurer);
        if (cached is not null && cacheKey == key) { size = cachedSize; return cached; }
        bool wrap = horizontalOverflow == HorizontalWrapMode.Wrap;
        size = fontSize;
        if (resizeTextForBestFit)
        {
            int lo = Math.Max(1, Math.Min(resizeTextMinSize, resizeTextMaxSize)), hi = Math.Max(lo, resizeTextMaxSize);
            size = lo;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                if (Fits(Build(mid, box, wrap), box, wrap)) { size = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
        }
        cached = Build(size, box, wrap);
        cachedSize = size;
        cacheKey = key;
        return cached;
    }

    static bool Fits(TextLayout l, Vector2 box, bool wrap) => !l.truncated && l.height <= box.Y + 0.5f && (wrap || l.width <= box.X + 0.5f);

    internal override void Paint(IUiPainter painter, Rect r, float scale, Color tint, ITextMeasurer measurer)
    {
        var layout = Layout(out _);
        if (layout.pieces.Count == 0) return;
        var baseColor = color * tint;
        painter.PushClip(r);
        if (shadowColor.a > 0) PaintPieces(painter, layout, r, scale, new Vector2(2, 2) * scale, shadowColor, forceColor: true);
        PaintPieces(painter, layout, r, scale, Vector2.Zero, baseColor, forceColor: false);
        painter.PopClip();
    }

    static void PaintPieces(IUiPainter painter, TextLayout layout, Rect r, float scale, Vector2 offset, Color baseColor, bool forceColor)
    {
        foreach (var p in layout.pieces)
        {
            var c = forceColor ? baseColor : p.color is { } pc ? pc with { a = pc.a * baseColor.a } : baseColor;
            var at = new Vector2(r.x + p.x * scale, r.y + p.y * scale) + offset;
            painter.DrawText(p.text, at, p.size * scale, c, p.bold, p.italic);
            if (p.underline)
            {
                float thick = MathF.Max(1, p.size * scale * 0.07f);
                painter.DrawImage(new Rect(at.X, at.Y + p.size * scale * 1.02f, p.width * scale, thick), null, c, 0, ImageFill.Full);
            }
        }
    }
}
