/*
 * Judges a track's JSON in two passes, gathering complaints as text instead of stopping at the
 * first. Problems walks the raw document and compares its field names with sets built by
 * reflection over TrackData and TrackPoint. It then parses the same text into a TrackData and
 * tests the values, the points last. A JsonException from that parse ends the check early, since
 * there are no values left to test.
 */
using System.Reflection;
using System.Text.Json;
using LapRacer.Engine;
using LapRacer.Game.Tracks;

namespace LapRacer.Game.Tests;

/// <summary>
/// The content check of a track file: every field is one the game reads and every value is in the range the
/// game is built for. Returns the problems, empty for a good file.
/// </summary>
public static class TrackContent
{
    /// <summary>
    /// Names compare without regard to case, so fogEnd in the JSON matches the property FogEnd.
    /// </summary>
    static readonly HashSet<string> TrackFields = Fields<TrackData>(), PointFields = Fields<TrackPoint>();

    /// <summary>
    /// Only properties with a setter count, so a new settable property is accepted in files without
    /// a change here.
    /// </summary>
    static HashSet<string> Fields<T>()
        => typeof(T).GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.CanWrite).Select(p => p.Name).ToHashSet(StringComparer.OrdinalIgnoreCase);

    public static List<string> Problems(string json, bool firstMap)
    {
        var problems = new List<string>();
        using (var doc = JsonDocument.Parse(json))
        {
            foreach (var field in doc.RootElement.EnumerateObject())
                if (!TrackFields.Contains(field.Name)) problems.Add($"unknown field '{field.Name}'");
            if (doc.RootElement.TryGetProperty("points", out var points))
                foreach (var point in points.EnumerateArray())
                    foreach (var field in point.EnumerateObject())
                        if (!PointFields.Contains(field.Name)) problems.Add($"unknown point field '{field.Name}'");
        }
        TrackData d;
        // The name problems found so far are returned together with the parser's message.
        try { d = TrackData.Parse(json); }
        catch (JsonException e) { problems.Add(e.Message); return problems; }

        void Check(bool ok, string what) { if (!ok) problems.Add(what); }
        Check(d.Name.Trim().Length is > 0 and <= 24, $"name '{d.Name}' must have 1 to 24 characters");
        // A number can parse into an enum value that has no member, as 9 does in the tests, so
        // parsing alone does not catch it.
        Check(Enum.IsDefined(d.Scenery), $"scenery {d.Scenery} is not a kind the game plants");
        if (firstMap) Check(d.Price == 0 && d.UnlockRaces == 0, "the first map is open from the start: price 0, unlockRaces 0");
        else
        {
            Check(d.Price is > 0 and <= 100_000, $"price {d.Price} out of 1..100000");
            Check(d.UnlockRaces is >= 1 and <= 50, $"unlockRaces {d.UnlockRaces} out of 1..50");
        }
        Check(d.Hills is >= 0 and <= 60, $"hills {d.Hills} out of 0..60 m");
        Check(d.FogStart >= 0 && d.FogStart < d.FogEnd, $"fog from {d.FogStart} to {d.FogEnd} m");
        // The length is tested first, so index 1, the vertical part, is read only from an array of
        // three.
        Check(d.SunDirection.Length == 3 && d.SunDirection[1] < 0, "sunDirection must be three numbers pointing down");
        Check(d.KerbColors.Length >= 1, "kerbColors needs at least one colour");
        foreach (var (field, text) in new[] { ("skyTopColor", d.SkyTopColor), ("skyHorizonColor", d.SkyHorizonColor), ("fogColor", d.FogColor),
                     ("ambientColor", d.AmbientColor), ("sunColor", d.SunColor), ("groundColor", d.GroundColor), ("roadColor", d.RoadColor),
                     ("wallColor", d.WallColor), ("seaColor", d.SeaColor) }.Concat(d.KerbColors.Select(k => ("kerbColors", k))))
            Check(Color.TryParse(text, out _), $"{field} '{text}' is not a colour");
        Check(d.Points.Count >= 8, $"{d.Points.Count} points; a lap needs at least 8");
        foreach (var p in d.Points)
        {
            Check(p.Width is >= 10 and <= 20, $"point ({p.X}, {p.Z}): width {p.Width} out of 10..20 m");
            Check(p.Bank is >= -15 and <= 15, $"point ({p.X}, {p.Z}): bank {p.Bank} out of -15..15 degrees");
            Check(p.Height is >= -10 and <= 40, $"point ({p.X}, {p.Z}): height {p.Height} out of -10..40 m");
            // Without a sea level any height passes here; with one, a point exactly at that level
            // fails.
            Check(d.SeaLevel is not { } sea || p.Height > sea, $"point ({p.X}, {p.Z}) lies under the sea");
        }
        return problems;
    }
}
