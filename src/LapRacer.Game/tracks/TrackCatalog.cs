namespace LapRacer.Game;

/// <summary>The maps in menu order, read once from the track files embedded in the game.</summary>
public static class TrackCatalog
{
    static readonly Lazy<TrackData[]> tracks = new(Load);

    public static IReadOnlyList<TrackData> All => tracks.Value;
    public static int Count => tracks.Value.Length;

    /// <summary>The map at an index; out of range falls back to the first map.</summary>
    public static TrackData Get(int index) => index >= 0 && index < Count ? tracks.Value[index] : tracks.Value[0];

    static TrackData[] Load()
    {
        var asm = typeof(TrackCatalog).Assembly;
        // File names start with "mapN-", so name order is map order.
        return asm.GetManifestResourceNames()
            .Where(n => n.Contains(".tracks.") && n.EndsWith(".json"))
            .Order(StringComparer.Ordinal)
            .Select(n =>
            {
                using var s = asm.GetManifestResourceStream(n)!;
                using var r = new StreamReader(s);
                return TrackData.Parse(r.ReadToEnd());
            })
            .ToArray();
    }
}
