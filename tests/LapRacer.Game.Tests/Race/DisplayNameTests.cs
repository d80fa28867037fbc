/*
 * Checks how DisplayName.Shown cleans a name and limits its length for display; null gives an
 * empty text.
 */
using LapRacer.Game.Race;

namespace LapRacer.Game.Tests;

public class DisplayNameTests
{
    [Theory]
    [InlineData("Player1234", "Player1234")]
    [InlineData("Bell\u0007Tab\tNew\nLine", "BellTabNewLine")]
    [InlineData("  spaced \u200B ", "spaced")]
    [InlineData("Twenty Characters!!!", "Twenty Characters!!!")]
    [InlineData("Twenty-one characters", "Twenty-one characte…")]
    [InlineData("<b>bold</b>", "<b>bold</b>")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void Names_lose_control_characters_show_in_full_up_to_twenty_and_longer_ones_are_cut(string? name, string shown)
        => Assert.Equal(shown, DisplayName.Shown(name));

    [Fact]
    public void A_cut_never_splits_a_character_in_two()
    {
        // The emoji takes two chars, at indexes 18 and 19. Keeping 19 chars would halve it, so the
        // cut falls back to 18 letters plus the ellipsis.
        Assert.Equal("abcdefghijklmnopqr…", DisplayName.Shown("abcdefghijklmnopqr\U0001F600xyz"));
        Assert.Equal(DisplayName.MaxLength, DisplayName.Shown(new string('W', 10_000)).Length);
    }
}
