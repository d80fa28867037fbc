/*
 * Pins how AdSettings.Parse reads its comma-separated text: good text gives settings and an empty
 * error, refused text gives null and a reason.
 */
using LapRacer.Game.Platform;

namespace LapRacer.Game.Tests.Services;

public class AdSettingsTests
{
    /// <summary>
    /// An entry without a prefix sets both networks, a prefixed one only its own. In the third row
    /// latency=0 reaches both, first.fill=0 leaves the second's fill at 1, and second.fail-init=3
    /// leaves the first's at 0. The word all-fail changes fill and fail-init but keeps the latency
    /// of 0.5.
    /// </summary>
    [Theory]
    [InlineData("", 1f, 0.5f, 0, 1f, 0.5f, 0, ConsentRequirement.Remembered)]
    [InlineData("fill=0.8,latency=0.5,fail-init=0", 0.8f, 0.5f, 0, 0.8f, 0.5f, 0, ConsentRequirement.Remembered)]
    [InlineData("first.fill=0, second.fail-init=3,latency=0", 0f, 0f, 0, 1f, 0f, 3, ConsentRequirement.Remembered)]
    [InlineData("consent=never", 1f, 0.5f, 0, 1f, 0.5f, 0, ConsentRequirement.Never)]
    [InlineData("all-fail", 0f, 0.5f, int.MaxValue, 0f, 0.5f, int.MaxValue, ConsentRequirement.Remembered)]
    public void Settings_apply_to_both_networks_or_to_the_one_named(string text, float fill1, float latency1, int failInit1,
        float fill2, float latency2, int failInit2, ConsentRequirement consent)
    {
        var s = AdSettings.Parse(text, out var error)!;
        Assert.Equal("", error);
        Assert.Equal((fill1, latency1, failInit1), (s.First.Fill, s.First.Latency, s.First.FailInit));
        Assert.Equal((fill2, latency2, failInit2), (s.Second.Fill, s.Second.Latency, s.Second.FailInit));
        Assert.Equal(consent, s.Consent);
    }

    /// <summary>
    /// Zero is a valid cap and is kept as 0, not replaced by the default; a negative one is refused
    /// below.
    /// </summary>
    [Theory]
    [InlineData("", AdSettings.DefaultCapSeconds)]
    [InlineData("cap=0", 0f)]
    [InlineData("fill=1,cap=90", 90f)]
    public void The_frequency_cap_is_a_few_minutes_unless_set(string text, float cap)
        => Assert.Equal(cap, AdSettings.Parse(text, out _)!.CapSeconds);

    /// <summary>
    /// Refused are numbers out of range, text where a number belongs, and unknown names, prefixes
    /// or words.
    /// </summary>
    [Theory]
    [InlineData("fill=2")]
    [InlineData("latency=-1")]
    [InlineData("fail-init=x")]
    [InlineData("volume=3")]
    [InlineData("consent=maybe")]
    [InlineData("third.fill=1")]
    [InlineData("permissions=maybe")]
    [InlineData("cap=-5")]
    [InlineData("cap=soon")]
    public void Malformed_settings_are_refused_with_a_reason(string text)
    {
        Assert.Null(AdSettings.Parse(text, out var error));
        Assert.NotEqual("", error);
    }
}
