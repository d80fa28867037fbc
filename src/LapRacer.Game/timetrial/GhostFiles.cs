using System.Text;
using LapRacer.Engine;
using LapRacer.Game.Replays;
using LapRacer.Game.Tracks;

namespace LapRacer.Game.TimeTrial;

/// <summary>
/// Ghosts shared as files in the "ghosts" folder of the player's data: an exported best is written there, and a
/// friend's ghost file put there is raced when it is the fastest ghost of its track. Files are read as untrusted:
/// one too large, damaged or from another simulation is passed over with a line in the log.
/// </summary>
public static class GhostFiles
{
    public const string Folder = "ghosts", Extension = ".lrghost";
    const int MaxFiles = 200;

    public static string FolderPath => Path.Combine(GameHost.Current.DataDir, Folder);

    /// <summary>Writes the replay as a ghost file named for its track, time and driver; returns the file's path.</summary>
    public static string Export(ReplayFile replay)
    {
        Directory.CreateDirectory(FolderPath);
        var d = replay.Drivers[0];
        long ms = (long)Math.Round(d.RaceSteps * 20.0);
        var name = $"{Safe(TrackCatalog.Get(replay.Map).Name)} {ms / 60000}m{ms / 1000 % 60:00}.{ms % 1000:000} {Safe(replay.PlayerName)}";
        var path = Path.Combine(FolderPath, name.Trim() + Extension);
        // Written beside and moved over, so a reader never finds half a file.
        var part = path + ".part";
        File.WriteAllBytes(part, ReplayCodec.Write(replay));
        File.Move(part, path, overwrite: true);
        return path;
    }

    /// <summary>The fastest finished ghost of the track among the folder's files, or null.</summary>
    public static ReplayFile? FastestFor(int map)
    {
        if (!Directory.Exists(FolderPath)) return null;
        ReplayFile? fastest = null;
        foreach (var file in Directory.EnumerateFiles(FolderPath, "*" + Extension).Order(StringComparer.Ordinal).Take(MaxFiles))
        {
            try
            {
                var replay = ReplayCodec.ReadFile(file);
                if (replay.Map != map || !replay.Drivers[0].Finished(replay.Laps)) continue;
                if (fastest is null || replay.Drivers[0].RaceSteps < fastest.Drivers[0].RaceSteps) fastest = replay;
            }
            catch (Exception e) when (e is ReplayFormatException or IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The ghost file {Path.GetFileName(file)} is not raced: {e.Message}");
            }
        }
        return fastest;
    }

    // Letters, digits, spaces and dashes only: a name is never a path.
    static string Safe(string s)
    {
        var b = new StringBuilder();
        foreach (char c in s) if (char.IsLetterOrDigit(c) || c is ' ' or '-') b.Append(c);
        return b.Length == 0 ? "ghost" : b.ToString(0, Math.Min(b.Length, 32));
    }
}
