using System.Globalization;
using System.Text.Json;
using LapRacer.Engine;
using LapRacer.Game.Race;
using LapRacer.Game.TimeTrial;
using LapRacer.Game.Tracks;

namespace LapRacer.Game.Replays;

/// <summary>
/// The player's replays: one file per race in the "replays" folder of the player's data, beside it a small file
/// with its name and marks. It holds the last <see cref="Recent"/> races and, beyond them, every race the player
/// keeps and every personal best. Files are written beside and moved over, so a reader never finds half of one;
/// a file this build cannot play is listed with the reason.
/// </summary>
public static class ReplayLibrary
{
    public const string Folder = "replays", Extension = ".lrreplay";
    const string MarksExtension = ".json";
    public const int Recent = 20;
    const int MaxFiles = 1000;

    public static string FolderPath => Path.Combine(GameHost.Current.DataDir, Folder);

    /// <summary>Keeps a finished race, a best if <paramref name="best"/> (the track's earlier best is one no more), and forgets races past the last 20.</summary>
    public static ReplayEntry Add(ReplayFile replay, bool best = false)
    {
        Directory.CreateDirectory(FolderPath);
        var when = DateTime.UtcNow;
        // Ids sort as the races came: the time, then a count for races within the same millisecond.
        string stamp = when.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture), id = stamp;
        for (int n = 1; File.Exists(PathOf(id)); n++) id = stamp + "-" + n.ToString("D4", CultureInfo.InvariantCulture);
        if (best)
            foreach (var e in List().Where(e => e.Best && e.Replay is { Kind: ReplayKind.TimeTrial } r && r.Map == replay.Map))
                WriteMarks(e.Id, e.Marks with { Best = false });
        WriteAtomically(PathOf(id), ReplayCodec.Write(replay));
        var marks = new ReplayMarks { Name = DefaultName(replay), Best = best };
        WriteMarks(id, marks);
        Trim();
        return new ReplayEntry(id, marks, when, replay, null);
    }

    /// <summary><see cref="Add"/>, or null with a line in the log when the folder cannot be written: a race never fails for it.</summary>
    public static ReplayEntry? TryAdd(ReplayFile replay, bool best = false)
    {
        try { return Add(replay, best); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The race's replay was not kept: " + e.Message);
            return null;
        }
    }

    /// <summary>Every replay, newest first.</summary>
    public static IReadOnlyList<ReplayEntry> List()
    {
        if (!Directory.Exists(FolderPath)) return [];
        var entries = new List<ReplayEntry>();
        foreach (var file in Directory.EnumerateFiles(FolderPath, "*" + Extension).Take(MaxFiles))
        {
            var id = Path.GetFileNameWithoutExtension(file);
            if (!IsId(id)) continue;
            var marks = ReadMarks(id);
            ReplayFile? replay = null;
            string? refusal = null;
            try
            {
                replay = ReplayCodec.ReadFile(file);
            }
            catch (ReplayFormatException e) { refusal = e.Message; }
            catch (IOException e) { refusal = "The file cannot be read: " + e.Message; }
            catch (UnauthorizedAccessException e) { refusal = "The file cannot be read: " + e.Message; }
            entries.Add(new ReplayEntry(id, marks, File.GetLastWriteTimeUtc(file), replay, refusal));
        }
        return entries.OrderByDescending(e => e.Id, StringComparer.Ordinal).ToList();
    }

    /// <summary>Deletes the replay; a personal best stays while it is the best, and false says so.</summary>
    public static bool Delete(string id)
    {
        if (!IsId(id) || ReadMarks(id).Best) return false;
        Remove(id);
        return true;
    }

    static void Remove(string id)
    {
        File.Delete(PathOf(id));
        File.Delete(MarksOf(id));
    }

    /// <summary>Names the replay for the list: a name as shown, never part of a path.</summary>
    public static void Rename(string id, string name)
    {
        var shown = DisplayName.Clip(name, MaxNameLength);
        if (IsId(id) && File.Exists(PathOf(id)) && shown.Length > 0) WriteMarks(id, ReadMarks(id) with { Name = shown });
    }

    /// <summary>A kept replay outlives the last 20 races.</summary>
    public static void Keep(string id, bool keep)
    {
        if (IsId(id) && File.Exists(PathOf(id))) WriteMarks(id, ReadMarks(id) with { Kept = keep });
        if (!keep) Trim();
    }

    public const int MaxNameLength = 40;

    static string DefaultName(ReplayFile replay)
    {
        string track = TrackCatalog.Get(replay.Map).Name;
        double seconds = (replay.Drivers.Count > 0 ? replay.Drivers[0].RaceSteps : 0) * 0.02;
        return replay.Kind == ReplayKind.TimeTrial
            ? $"Time trial, {track}, {RaceClock.Format(seconds)}"
            : $"Race, {track}, {Place(replay.Race?.Place ?? 0)}";
    }

    static string Place(int place) => place switch
    {
        0 => "not finished",
        1 => "1st",
        2 => "2nd",
        3 => "3rd",
        _ => place + "th",
    };

    // The races before the last 20 go, unless kept or a best.
    static void Trim()
    {
        foreach (var old in List().Skip(Recent).Where(e => !e.Kept && !e.Best)) Remove(old.Id);
    }

    /// <summary>
    /// The personal bests kept before this list existed (or whose file was deleted) join it, so it holds every
    /// best the player has.
    /// </summary>
    public static void AdoptBests(int maps)
    {
        var listed = List();
        for (int map = 0; map < maps; map++)
        {
            if (PersonalBests.Ghost(map) is not { } ghost) continue;
            if (listed.Any(e => e.Best && e.Replay is { Kind: ReplayKind.TimeTrial } r && r.Map == map && r.Drivers[0].RaceSteps == ghost.Drivers[0].RaceSteps)) continue;
            Add(ghost, best: true);
        }
    }

    // Ours only: digits and dashes, so an id from anywhere can never reach outside the folder.
    static bool IsId(string id) => id.Length is > 0 and <= 40 && id.All(c => char.IsAsciiDigit(c) || c == '-');

    static string PathOf(string id) => Path.Combine(FolderPath, id + Extension);
    static string MarksOf(string id) => Path.Combine(FolderPath, id + MarksExtension);

    static ReplayMarks ReadMarks(string id)
    {
        try
        {
            var marks = JsonSerializer.Deserialize<ReplayMarks>(File.ReadAllText(MarksOf(id)));
            if (marks is not null) return marks with { Name = DisplayName.Clip(marks.Name, MaxNameLength) };
        }
        catch (Exception e) when (e is IOException or JsonException or UnauthorizedAccessException) { }
        return new ReplayMarks { Name = "Replay " + id };
    }

    static void WriteMarks(string id, ReplayMarks marks) => WriteAtomically(MarksOf(id), JsonSerializer.SerializeToUtf8Bytes(marks));

    static void WriteAtomically(string path, byte[] bytes)
    {
        var part = path + ".part";
        File.WriteAllBytes(part, bytes);
        File.Move(part, path, overwrite: true);
    }
}

/// <summary>What the player set on a replay of the list: its name, whether it is kept, and whether it is a personal best.</summary>
public sealed record ReplayMarks
{
    public string Name { get; init; } = "";
    public bool Kept { get; init; }
    public bool Best { get; init; }
}

/// <summary>One replay of the list: its replay, or why this build cannot play it.</summary>
public sealed record ReplayEntry(string Id, ReplayMarks Marks, DateTime WrittenUtc, ReplayFile? Replay, string? Refusal)
{
    public string Name => Marks.Name;
    public bool Kept => Marks.Kept;
    public bool Best => Marks.Best;
    public bool Playable => Replay is not null;
}
