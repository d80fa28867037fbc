namespace LapRacer.Game.Tests;

public class DisplayNameTests
{
    [Theory]
    [InlineData("Player1234", 12, "Player1234")]
    [InlineData("Bell\u0007Tab\tNew\nLine", 40, "BellTabNewLine")]
    [InlineData("ABCDEFGHIJKLMNOP", 12, "ABCDEFGHIJK…")]
    [InlineData("<b>bold</b>", 40, "<b>bold</b>")]
    [InlineData("", 12, "")]
    [InlineData(null, 12, "")]
    public void Names_lose_control_characters_and_are_cut_with_an_ellipsis(string? name, int max, string shown)
        => Assert.Equal(shown, DisplayName.Clip(name, max));

    [Fact]
    public void A_cut_never_splits_a_character_in_two()
    {
        var shown = DisplayName.Clip("abcdefghij\U0001F600xyz", 12);
        Assert.Equal("abcdefghij…", shown);
        Assert.Equal(12, DisplayName.Clip(new string('W', 10_000), 12).Length);
    }
}
