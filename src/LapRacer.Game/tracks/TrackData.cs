using System.Text.Json;
using LapRacer.Engine;

namespace LapRacer.Game.Tracks;

/// <summary>
/// A track as stored in the tracks folder: what it costs and what unlocks it, its look and its closed centre line.
/// Adding a file there adds the map; the content check in the tests reads every file against these fields.
/// </summary>
public sealed class TrackData
{
    public string Name { get; set; } = "";
    /// <summary>Coins that buy the map; the first map is open from the start and costs nothing.</summary>
    public int Price { get; set; }
    /// <summary>Finished races on the previous map's progress bar that unlock this map; 0 for the first map.</summary>
    public int UnlockRaces { get; set; }
    public SceneryKind Scenery { get; set; }
    /// <summary>Height in metres of the hills (or canyon walls) that rise away from the road.</summary>
    public float Hills { get; set; } = 14f;
    public string SkyTopColor { get; set; } = "#5C9EE6";
    public string SkyHorizonColor { get; set; } = "#CFE4F5";
    public string FogColor { get; set; } = "#C6DCEB";
    public float FogStart { get; set; } = 80f;
    public float FogEnd { get; set; } = 500f;
    public string AmbientColor { get; set; } = "#6E7480";
    public string SunColor { get; set; } = "#FFF4DE";
    public float[] SunDirection { get; set; } = [-0.4f, -1f, 0.3f];
    public string GroundColor { get; set; } = "#5B9A3E";
    public string RoadColor { get; set; } = "#4A4C50";
    public string WallColor { get; set; } = "#D8D8D8";
    public string[] KerbColors { get; set; } = ["#E03030", "#F4F4F4"];
    /// <summary>Height of the sea around the track, when it has one; the land sinks under it away from the road.</summary>
    public float? SeaLevel { get; set; }
    public string SeaColor { get; set; } = "#2A6F9E";
    public List<TrackPoint> Points { get; set; } = new();

    static readonly JsonSerializerOptions options = new()
    {
        PropertyNameCaseInsensitive = true,
        Converters = { new System.Text.Json.Serialization.JsonStringEnumConverter() },
    };

    public static TrackData Parse(string json)
        => JsonSerializer.Deserialize<TrackData>(json, options) ?? throw new InvalidDataException("Empty track file.");

    /// <summary>A colour field of the file; an unreadable one is logged and drawn grey.</summary>
    public static Color ColorOf(string text)
    {
        if (Color.TryParse(text, out var c)) return c;
        Log.Error($"Unreadable track colour '{text}'");
        return Color.grey;
    }
}
