using LapRacer.Engine;

namespace LapRacer.Game.Tracks;

/// <summary>
/// The maps in menu order: the track files embedded in the game, read once, unless the host was given its own
/// list (<see cref="Use"/>) before the game registered its scenes.
/// </summary>
public static class TrackCatalog
{
    static readonly Lazy<TrackData[]> embedded = new(Embedded);

    public static IReadOnlyList<TrackData> All => Tracks;
    public static int Count => Tracks.Length;

    /// <summary>The map at an index; out of range falls back to the first map.</summary>
    public static TrackData Get(int index) => index >= 0 && index < Count ? Tracks[index] : Tracks[0];

    /// <summary>The track files' texts by file name, as the game ships them.</summary>
    public static IEnumerable<(string file, string json)> EmbeddedFiles()
    {
        var asm = typeof(TrackCatalog).Assembly;
        foreach (var n in asm.GetManifestResourceNames().Where(n => n.Contains(".tracks.") && n.EndsWith(".json")))
        {
            using var s = asm.GetManifestResourceStream(n)!;
            using var r = new StreamReader(s);
            yield return (n[(n.IndexOf(".tracks.", StringComparison.Ordinal) + ".tracks.".Length)..], r.ReadToEnd());
        }
    }

    /// <summary>Tracks from files named "mapN-…", in the order of their number N ("map10" after "map2").</summary>
    public static TrackData[] Read(IEnumerable<(string file, string json)> files)
        => files.OrderBy(f => NumberOf(f.file)).ThenBy(f => f.file, StringComparer.Ordinal).Select(f => TrackData.Parse(f.json)).ToArray();

    /// <summary>The N of "mapN-…"; a name without one sorts last.</summary>
    public static int NumberOf(string file)
    {
        var digits = file.StartsWith("map", StringComparison.Ordinal) ? new string(file[3..].TakeWhile(char.IsAsciiDigit).ToArray()) : "";
        return int.TryParse(digits, System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : int.MaxValue;
    }

    /// <summary>Gives <paramref name="host"/> its own list of tracks (tests try content this way).</summary>
    public static void Use(GameHost host, IReadOnlyList<TrackData> tracks) => host.Services.Set(new TrackList(tracks.ToArray()));

    static TrackData[] Tracks => GameHost.HasCurrent && GameHost.Current.Services.Get<TrackList>() is { } own ? own.Tracks : embedded.Value;

    static TrackData[] Embedded() => Read(EmbeddedFiles());

    sealed record TrackList(TrackData[] Tracks);
}
