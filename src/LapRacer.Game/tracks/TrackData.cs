using System.Text.Json;
using LapRacer.Engine;

namespace LapRacer.Game;

/// <summary>A track as stored in the tracks folder: its closed centre line and its look.</summary>
public sealed class TrackData
{
    public string name { get; set; } = "";
    public string theme { get; set; } = "";
    public int price { get; set; }
    public SceneryKind scenery { get; set; }
    public string skyTopColor { get; set; } = "#5C9EE6";
    public string skyHorizonColor { get; set; } = "#CFE4F5";
    public string fogColor { get; set; } = "#C6DCEB";
    public float fogStart { get; set; } = 80f;
    public float fogEnd { get; set; } = 500f;
    public string ambientColor { get; set; } = "#6E7480";
    public string sunColor { get; set; } = "#FFF4DE";
    public float[] sunDirection { get; set; } = [-0.4f, -1f, 0.3f];
    public string groundColor { get; set; } = "#5B9A3E";
    public string roadColor { get; set; } = "#4A4C50";
    public string wallColor { get; set; } = "#D8D8D8";
    public string[] kerbColors { get; set; } = ["#E03030", "#F4F4F4"];
    /// <summary>Height of the sea around the track, when it has one; the land sinks under it away from the road.</summary>
    public float? seaLevel { get; set; }
    public string seaColor { get; set; } = "#2A6F9E";
    public List<TrackPoint> points { get; set; } = new();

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
