/*
 * Checks the parsing of styled text into runs, the stripping of tags and the escaping of typed
 * text. Parse gives pieces with their own style, and Strip gives only the text a reader would see.
 */
using LapRacer.Engine;

namespace LapRacer.Engine.Tests;

public class RichTextTests
{
    [Fact]
    public void Tags_style_runs()
    {
        // Styles nest: "c" is bold and keeps the outer red, while "d" comes after both have
        // closed.
        var runs = RichText.Parse("a<color=#FF0000>b<b>c</b></color><size=20><u>d</u></size>");
        Assert.Equal(["a", "b", "c", "d"], runs.Select(r => r.text));
        Assert.Null(runs[0].color);
        Assert.Equal(Color.FromBytes(255, 0, 0), runs[1].color);
        Assert.True(runs[2].bold);
        Assert.Equal(Color.FromBytes(255, 0, 0), runs[2].color);
        Assert.True(runs[3].underline);
        Assert.Equal(20f, runs[3].size);
    }

    /// <summary>
    /// Only a recognised tag with a valid value is removed. The last case shows that it needs no
    /// closing tag.
    /// </summary>
    [Theory]
    [InlineData("<color=orange> Game Finished </color>", " Game Finished ")]
    [InlineData("<colour=red>x</colour>", "<colour=red>x</colour>")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("</b>stray", "</b>stray")]
    [InlineData("<color=#12>bad</color>", "<color=#12>bad</color>")]
    [InlineData("<size=-3>x</size>", "<size=-3>x</size>")]
    [InlineData("<i>open", "open")]
    public void Malformed_or_unknown_tags_show_as_text(string input, string shown)
        => Assert.Equal(shown, RichText.Strip(input));

    [Theory]
    [InlineData("<b>Boss</b>")]
    [InlineData("x</noparse><color=red>y")]
    [InlineData("plain")]
    public void Escaped_text_shows_exactly_as_typed(string name)
    {
        // Zero-width spaces are removed before comparing, since they do not show on screen.
        var shown = RichText.Strip(RichText.Escape(name)).Replace("\u200B", "");
        Assert.Equal(name, shown);
        Assert.All(RichText.Parse(RichText.Escape(name)), r => Assert.False(r.bold || r.color is not null));
    }
}
