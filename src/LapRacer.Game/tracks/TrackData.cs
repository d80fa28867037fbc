using System.Text.Json;
using LapRacer.Engine;

namespace LapRacer.Game;

/// <summary>A track as stored in the tracks folder: its closed centre line and its look.</summary>
public sealed class TrackData
{
    public string Name { get; set; } = "";
    public string Theme { get; set; } = "";
    public int Price { get; set; }
    public SceneryKind Scenery { get; set; }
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
