namespace LapRacer.Game.Cars;

/// <summary>
/// The garage's cars in car-index order, cheapest first: the car files embedded in the game (cars/carN-name.json),
/// read once. Adding a file there adds the car.
/// </summary>
public static class CarCatalog
{
    /// <summary>Full scale of the three garage rating bars.</summary>
    public const int RatingScale = 4;

    static readonly Lazy<CarDefinition[]> cars = new(() => EmbeddedFiles().OrderBy(f => f.file, StringComparer.Ordinal).Select(f => CarDefinition.Parse(f.json)).ToArray());

    public static IReadOnlyList<CarDefinition> All => cars.Value;

    /// <summary>The car at an index; out of range falls back to the first car.</summary>
    public static CarDefinition Get(int index) => index >= 0 && index < All.Count ? All[index] : All[0];

    /// <summary>The car files' texts by file name, as the game ships them; names start with "carN-", so name order is car order.</summary>
    public static IEnumerable<(string file, string json)> EmbeddedFiles()
    {
        var asm = typeof(CarCatalog).Assembly;
        foreach (var n in asm.GetManifestResourceNames().Where(n => n.Contains(".cars.") && n.EndsWith(".json")))
        {
            using var s = asm.GetManifestResourceStream(n)!;
            using var r = new StreamReader(s);
            yield return (n[(n.IndexOf(".cars.", StringComparison.Ordinal) + ".cars.".Length)..], r.ReadToEnd());
        }
    }
}
