using System.Text.Json;
using System.Text.Json.Serialization;
using LapRacer.Engine;

namespace LapRacer.Game.Cars;

/// <summary>
/// One car of the garage, as stored in the cars folder: what the menus show (name, ratings out of
/// <see cref="CarCatalog.RatingScale"/>, price, paints) and how it is built and tuned for the road.
/// </summary>
public sealed class CarDefinition
{
    public required string CarName { get; init; }
    public required CarBodyStyle Style { get; init; }
    /// <summary>Rating shown for the engine.</summary>
    public required float Engine { get; init; }
    /// <summary>Rating shown for the top speed.</summary>
    public required float MaxSpeed { get; init; }
    /// <summary>Rating shown for the handling.</summary>
    public required float Control { get; init; }
    public required int Price { get; init; }
    /// <summary>Body paints in colour-index order, three to six.</summary>
    public required Color[] Colors { get; init; }

    public required float Mass { get; init; }
    public required float MaxEngineTorque { get; init; }
    /// <summary>Top speed in km/h.</summary>
    public required float MaximumSpeed { get; init; }
    public required float BrakeTorque { get; init; }

    static readonly JsonSerializerOptions options = new()
    {
        PropertyNameCaseInsensitive = true,
        Converters = { new JsonStringEnumConverter(), new HexColorConverter() },
    };

    /// <summary>A car file; a missing field is an error, an unreadable colour is drawn grey.</summary>
    public static CarDefinition Parse(string json)
        => JsonSerializer.Deserialize<CarDefinition>(json, options) ?? throw new InvalidDataException("Empty car file.");

    sealed class HexColorConverter : JsonConverter<Color>
    {
        public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
            => Color.TryParse(reader.GetString() ?? "", out var c) ? c : Color.grey;

        public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options)
            => writer.WriteStringValue($"#{Byte(value.r):X2}{Byte(value.g):X2}{Byte(value.b):X2}");

        static int Byte(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
    }
}
