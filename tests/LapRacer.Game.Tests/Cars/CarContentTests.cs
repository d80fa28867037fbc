/*
 * Checks the JSON car files embedded in the game against the fields of CarDefinition and the
 * allowed ranges. Problems reads a file twice, as raw JSON for field names and colour strings and
 * as a CarDefinition for the values, and returns a list of messages. One theory runs it over the
 * embedded files and expects an empty list, while the others change a valid car and expect the
 * matching message or exception.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using LapRacer.Engine;
using LapRacer.Game.Cars;

namespace LapRacer.Game.Tests;

/// <summary>The content check of the car files: only fields the game reads, every value in the range the game is built for.</summary>
public class CarContentTests
{
    /// <summary>
    /// Taken from the properties by reflection, so a property added to CarDefinition is accepted
    /// here without further change. Case is ignored because the files write carName where the
    /// property is CarName.
    /// </summary>
    static readonly HashSet<string> Fields = typeof(CarDefinition).GetProperties(BindingFlags.Public | BindingFlags.Instance)
        .Select(p => p.Name).ToHashSet(StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// Collects messages instead of stopping at the first, so one run names all that is wrong with
    /// a file. Only a failed parse ends it early, with the unknown fields found so far still in the
    /// list.
    /// </summary>
    static List<string> Problems(string json)
    {
        var problems = new List<string>();
        foreach (var field in JsonNode.Parse(json)!.AsObject())
            if (!Fields.Contains(field.Key)) problems.Add($"unknown field '{field.Key}'");
        CarDefinition c;
        try { c = CarDefinition.Parse(json); }
        catch (JsonException e) { problems.Add(e.Message); return problems; }

        void Check(bool ok, string what) { if (!ok) problems.Add(what); }
        Check(c.CarName.Trim().Length is > 0 and <= 20, $"carName '{c.CarName}' must have 1 to 20 characters");
        Check(Enum.IsDefined(c.Style), $"style {c.Style} is not a body the game builds");
        foreach (var (name, rating) in new[] { ("engine", c.Engine), ("maxSpeed", c.MaxSpeed), ("control", c.Control) })
            Check(rating is >= 0.5f and <= CarCatalog.RatingScale, $"{name} rating {rating} out of 0.5..{CarCatalog.RatingScale}");
        Check(c.Price is >= 0 and <= 100_000, $"price {c.Price} out of 0..100000");
        Check(c.Colors.Length is >= 3 and <= 6, $"{c.Colors.Length} colours; the garage shows 3 to 6");
        Check(c.Mass is >= 500 and <= 3000, $"mass {c.Mass} out of 500..3000 kg");
        Check(c.MaxEngineTorque is >= 100 and <= 1000, $"maxEngineTorque {c.MaxEngineTorque} out of 100..1000 N·m");
        Check(c.MaximumSpeed is >= 100 and <= 350, $"maximumSpeed {c.MaximumSpeed} out of 100..350 km/h");
        Check(c.BrakeTorque is >= 1000 and <= 8000, $"brakeTorque {c.BrakeTorque} out of 1000..8000 N·m");
        // The strings are read from the raw JSON so that the message can quote a colour as the
        // file writes it.
        foreach (var colour in JsonNode.Parse(json)!["colors"]?.AsArray() ?? [])
            Check(Color.TryParse((string?)colour ?? "", out _), $"colour '{colour}' is not a colour");
        return problems;
    }

    /// <summary>
    /// The file name is the test case, which makes a failure name its file, and ordinal sorting
    /// keeps the order the same on any machine.
    /// </summary>
    public static TheoryData<string> Files() => new(CarCatalog.EmbeddedFiles().Select(f => f.file).Order(StringComparer.Ordinal));

    static string Json(string file) => CarCatalog.EmbeddedFiles().Single(f => f.file == file).json;

    [Theory, MemberData(nameof(Files))]
    public void Every_car_file_holds_only_fields_the_game_reads_with_values_in_range(string file)
        => Assert.Empty(Problems(Json(file)));

    /// <summary>
    /// Each row changes one field of a valid car. Setting paint adds a field, the others replace
    /// one: a mass of 20 is below 500, and G is not a hexadecimal digit. Only the start of the
    /// message is compared.
    /// </summary>
    [Theory]
    [InlineData("paint", "\"#FFFFFF\"", "unknown field 'paint'")]
    [InlineData("mass", "20", "mass 20 out of")]
    [InlineData("engine", "9", "engine rating 9 out of")]
    [InlineData("colors", "[\"#FFFFFF\", \"#000000\", \"#GG0000\"]", "colour '#GG0000' is not a colour")]
    public void The_check_names_a_field_the_game_does_not_read_and_a_value_out_of_range(string field, string value, string problem)
    {
        var car = JsonNode.Parse(Json("car1-stinger-gt.json"))!.AsObject();
        car[field] = JsonNode.Parse(value);
        Assert.Contains(Problems(car.ToJsonString()), p => p.StartsWith(problem, StringComparison.Ordinal));
    }

    [Fact]
    public void A_car_file_without_a_field_the_game_needs_is_refused()
    {
        var car = JsonNode.Parse(Json("car1-stinger-gt.json"))!.AsObject();
        car.Remove("brakeTorque");
        // Throws accepts exactly this exception type, the one that Problems catches and turns into
        // a message.
        Assert.Throws<JsonException>(() => CarDefinition.Parse(car.ToJsonString()));
    }
}
