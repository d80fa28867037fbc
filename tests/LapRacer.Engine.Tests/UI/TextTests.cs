/*
 * Checks how UI text is parsed, wrapped, sized and placed, by looking at the draw calls it leads
 * to. Make puts one text box on the fixture's canvas, Paint draws the UI into a fresh recorder,
 * and the tests read the recorded pieces back. Best fit and preferred height are read from the
 * text itself, without painting. The expected numbers rest on a line height of 1.2 times the font
 * size, so 24 units at size 20.
 */
using System.Numerics;

namespace LapRacer.Engine.Tests.UI;

public class TextTests : UiFixture
{
    /// <summary>
    /// The box sits at the canvas origin, so recorded positions can be compared directly with
    /// offsets inside the box.
    /// </summary>
    Text Make(string s, float w = 600, float h = 100, int size = 20)
    {
        var t = UiBuilder.Text(canvas.transform, "t", s, size, TextAnchor.UpperLeft, new(w, h));
        t.rectTransform.Place(Vector2.Zero, Vector2.Zero, new(w, h));
        return t;
    }

    RecordingPainter Paint()
    {
        var p = new RecordingPainter();
        host.Ui.Paint(p);
        return p;
    }

    [Fact]
    public void Rich_text_tags_style_their_runs()
    {
        Make("<u><color=#00FFF0>Ann</color></u> : <b>hi</b> <i>there</i> <size=40>big</size> <color=orange>o</color>");
        var p = Paint();
        // Runs carry the spaces between tags, so keys are trimmed and blank runs skipped.
        // ToDictionary throws on a repeated key, so visible runs in the sample need distinct
        // texts.
        var byText = p.texts.Where(x => x.text.Trim().Length > 0).ToDictionary(x => x.text.Trim());

        Assert.Equal(Color.FromBytes(0x00, 0xFF, 0xF0), byText["Ann"].color);
        Assert.True(byText["hi"].bold);
        Assert.True(byText["there"].italic);
        Assert.Equal(40, byText["big"].size);
        Assert.Equal(Color.FromBytes(255, 165, 0), byText["o"].color);
        // The colon stands after the closing colour tag, so white shows that the style ended
        // there.
        Assert.Equal(Color.white, byText[":"].color);
        // the underline is a thin bar under the name only
        var bar = Assert.Single(p.images);
        Assert.True(bar.rect.height < 3 && bar.rect.x == byText["Ann"].at.X);
    }

    /// <summary>
    /// An unknown colour, a lone bracket and a closing tag with no opener stay literal. An opening
    /// tag that is never closed is still taken as a tag and not shown.
    /// </summary>
    [Theory]
    [InlineData("<color=nope>x</color>", "<color=nope>x</color>")]
    [InlineData("a < b", "a < b")]
    [InlineData("</b>tail", "</b>tail")]
    [InlineData("<b>open", "open")]
    public void Malformed_tags_show_as_text(string source, string shown)
    {
        Make(source);
        Assert.Equal(shown, string.Concat(Paint().texts.Select(t => t.text)));
    }

    [Fact]
    public void Long_text_wraps_inside_its_width_and_drops_lines_that_do_not_fit()
    {
        var words = string.Join(" ", Enumerable.Repeat("word", 60));
        Make(words, w: 200, h: 75, size: 20);
        var p = Paint();
        var measurer = host.Ui.TextMeasurer;

        Assert.All(p.texts, t => Assert.True(t.at.X + measurer.Measure(t.text, t.size, t.bold, t.italic) <= 200.01f, $"'{t.text}' runs past the edge"));
        var lines = p.texts.Select(t => t.at.Y).Distinct().Count();
        // Three lines take 72 units; a fourth would need 96.
        Assert.Equal(3, lines); // 24 units a line: three fit in 75
        Assert.Equal(1, p.clips.Count(c => c == new Rect(0, 0, 200, 75)));
        // Zero means that each pushed clip was popped again.
        Assert.Equal(0, p.depth);
    }

    [Fact]
    public void A_word_longer_than_the_box_is_cut_between_letters()
    {
        Make(new string('W', 40), w: 100, h: 500, size: 20);
        var p = Paint();
        Assert.True(p.texts.Count > 1);
        // The joined pieces equal the source, so the cut loses no letter and adds no hyphen.
        Assert.Equal(new string('W', 40), string.Concat(p.texts.Select(t => t.text)));
    }

    [Fact]
    public void Best_fit_shrinks_text_to_its_box_and_keeps_short_text_at_its_largest()
    {
        var t = Make("Need improvement! Keep Practing", w: 200, h: 40, size: 40);
        t.resizeTextForBestFit = true; t.resizeTextMinSize = 8; t.resizeTextMaxSize = 40;
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        int shrunk = t.resolvedFontSize;
        Assert.InRange(shrunk, 8, 14);
        Assert.True(host.Ui.TextMeasurer.Measure(RichText.Strip(t.text), shrunk, false, false) <= 200);

        t.text = "1st";
        // 40 / 1.2 is 33.3, and the size goes down to the whole number 33.
        Assert.Equal(33, t.resolvedFontSize); // limited by the height: 40 / 1.2
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1, 1)]
    public void Alignment_places_the_text_in_its_box(TextAnchor anchor, float fx, float fy)
    {
        var t = Make("abc", w: 300, h: 100, size: 20);
        t.alignment = anchor;
        var piece = Assert.Single(Paint().texts);
        float w = host.Ui.TextMeasurer.Measure("abc", 20, false, false);
        // The free width, box minus text, is shared out by fx: none of it to the left at 0, half
        // at 0.5, all at 1.
        Assert.Equal((300 - w) * fx, piece.at.X, 1);
        Assert.Equal((100 - 20) * fy, piece.at.Y, tolerance: 2.5); // the letters' box, 20 high
    }

    [Fact]
    public void Text_scales_with_the_canvas()
    {
        Screen(1920, 1080);
        Make("abc", size: 20);
        // 1920 is 1.5 times the fixture's 1280, so size 20 is drawn at 30.
        Assert.Equal(30, Assert.Single(Paint().texts).size, 3);
    }

    [Fact]
    public void Preferred_height_counts_wrapped_lines_and_blank_lines()
    {
        var t = Make("one", w: 200, h: 10, size: 20);
        Assert.Equal(24, t.preferredHeight, 1);
        t.text = "one\n\nthree";
        // The empty middle line counts too: 3 × 24 = 72.
        Assert.Equal(72, t.preferredHeight, 1);
        t.text = string.Join(" ", Enumerable.Repeat("word", 9)); // three words a line
        Assert.Equal(72, t.preferredHeight, 1);
    }

    [Fact]
    public void Line_breaks_and_leading_spaces_are_kept()
    {
        Make(" Congratulations!!\n You Got $1240", w: 600, h: 100);
        var p = Paint();
        Assert.Equal(2, p.texts.Select(t => t.at.Y).Distinct().Count());
        Assert.StartsWith(" ", p.texts[^1].text);
    }
}
