using System.Globalization;

namespace LapRacer.Game.Platform;

/// <summary>
/// The desktop ad, consent and permission services' settings, from the "ads" launch option: comma-separated
/// <c>key=value</c> pairs (fill, latency, fail-init, fail-show, watch, close-after, cap, consent, permissions), or
/// <c>all-fail</c>.
/// A key prefixed with <c>first.</c> or <c>second.</c> applies to that network only.
/// Example: <c>fill=0.8,latency=0.5,second.fail-init=2,consent=always</c>.
/// </summary>
public sealed record AdSettings
{
    public AdNetworkSettings First { get; init; } = new();
    public AdNetworkSettings Second { get; init; } = new();
    public ConsentRequirement Consent { get; init; } = ConsentRequirement.Remembered;
    // A desktop system lets a program use the microphone without asking; the prompt is there for tests.
    public PermissionAnswer Permissions { get; init; } = PermissionAnswer.Granted;
    /// <summary>Seconds of play between two interstitials, for both networks together; 0 turns the cap off.</summary>
    public float CapSeconds { get; init; } = DefaultCapSeconds;

    public const float DefaultCapSeconds = 180f;

    /// <summary>Null with the reason when the text is malformed.</summary>
    public static AdSettings? Parse(string text, out string error)
    {
        error = "";
        var s = new AdSettings();
        foreach (var raw in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var (key, value) = raw.IndexOf('=') is int eq and >= 0 ? (raw[..eq].Trim(), raw[(eq + 1)..].Trim()) : (raw, "");
            bool toFirst = true, toSecond = true;
            if (key.StartsWith("first.", StringComparison.Ordinal)) { key = key[6..]; toSecond = false; }
            else if (key.StartsWith("second.", StringComparison.Ordinal)) { key = key[7..]; toFirst = false; }

            if (key == "consent")
            {
                if (!NamedEnum<ConsentRequirement>(value, out var c))
                { error = $"consent must be remembered, always or never, not '{value}'."; return null; }
                s = s with { Consent = c };
                continue;
            }
            if (key == "permissions")
            {
                if (!NamedEnum<PermissionAnswer>(value, out var answer))
                { error = $"permissions must be ask, granted or denied, not '{value}'."; return null; }
                s = s with { Permissions = answer };
                continue;
            }
            if (key == "cap")
            {
                if (Seconds(value) is not float cap)
                { error = $"cap must be a number of seconds, 0 or more, not '{value}'."; return null; }
                s = s with { CapSeconds = cap };
                continue;
            }
            Func<AdNetworkSettings, AdNetworkSettings>? change = key switch
            {
                "all-fail" when value == "" => _ => AdNetworkSettings.AllFail,
                "fill" when Fraction(value) is float f => n => n with { Fill = f },
                "fail-show" when Fraction(value) is float f => n => n with { FailShow = f },
                "latency" when Seconds(value) is float l => n => n with { Latency = l },
                "watch" when Seconds(value) is float w => n => n with { Watch = w },
                "close-after" when Seconds(value) is float c => n => n with { CloseAfter = c },
                "fail-init" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var k) => n => n with { FailInit = k },
                _ => null,
            };
            if (change is null)
            {
                error = key switch
                {
                    "fill" or "fail-show" => $"{key} must be a chance from 0 to 1, not '{value}'.",
                    "latency" or "watch" or "close-after" => $"{key} must be a number of seconds, 0 or more, not '{value}'.",
                    "fail-init" => $"fail-init must be a whole number, 0 or more, not '{value}'.",
                    "all-fail" => "all-fail takes no value.",
                    _ => $"'{raw}' is not a known ads setting.",
                };
                return null;
            }
            if (toFirst) s = s with { First = change(s.First) };
            if (toSecond) s = s with { Second = change(s.Second) };
        }
        return s;
    }

    // Names only: the enum parser would also take a number such as "0".
    static bool NamedEnum<T>(string value, out T result) where T : struct, Enum
        => Enum.TryParse(value, true, out result) && Enum.IsDefined(result) && !value.Any(ch => char.IsDigit(ch) || ch is '-' or '+');

    /// <summary>
    /// Takes 0 and 1 themselves; "1.5" passes Seconds but gives null here.
    /// </summary>
    static float? Fraction(string v) => Seconds(v) is float f && f <= 1 ? f : null;

    /// <summary>
    /// Parses with the invariant culture, so "0.5" reads the same on any system. NaN fails the
    /// comparison with zero, and infinity fails the finite test.
    /// </summary>
    static float? Seconds(string v)
        => float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && f >= 0 && float.IsFinite(f) ? f : null;
}
