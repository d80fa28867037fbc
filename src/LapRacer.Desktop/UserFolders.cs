namespace LapRacer.Desktop;

public enum HostSystem { Linux, Windows, MacOS }

/// <summary>
/// Where the game keeps a player's preferences and crash reports (<see cref="Data"/>) and its log files
/// (<see cref="Logs"/>), by each system's convention: the XDG folders on Linux, the local application data on
/// Windows, Application Support and Logs on macOS. <c>--data-dir</c> puts both in one folder instead.
/// </summary>
public sealed record UserFolders(string Data, string Logs)
{
    const string Name = "LapRacer";

    /// <summary>The folders on <paramref name="system"/>, from its environment variables and the user's home.</summary>
    public static UserFolders For(HostSystem system, Func<string, string?> environment, string home) => system switch
    {
        HostSystem.Windows => WindowsFolders(Absolute(environment("LOCALAPPDATA")) ?? Path.Combine(home, "AppData", "Local")),
        HostSystem.MacOS => new(Path.Combine(home, "Library", "Application Support", Name), Path.Combine(home, "Library", "Logs", Name)),
        _ => new(Path.Combine(Absolute(environment("XDG_DATA_HOME")) ?? Path.Combine(home, ".local", "share"), Name),
            Path.Combine(Absolute(environment("XDG_STATE_HOME")) ?? Path.Combine(home, ".local", "state"), Name)),
    };

    static UserFolders WindowsFolders(string localAppData)
    {
        var data = Path.Combine(localAppData, Name);
        return new(data, Path.Combine(data, "logs"));
    }

    /// <summary>
    /// Where earlier versions kept everything on every system: $XDG_DATA_HOME/LapRacer, else ~/.local/share/LapRacer
    /// (on Windows that was %USERPROFILE%\.local\share\LapRacer).
    /// </summary>
    public static string EarlierData(Func<string, string?> environment, string home)
        => Path.Combine(Absolute(environment("XDG_DATA_HOME")) ?? Path.Combine(home, ".local", "share"), Name);

    // A relative path in these variables is to be ignored, as the XDG rules say.
    static string? Absolute(string? path) => string.IsNullOrEmpty(path) || !Path.IsPathRooted(path) ? null : path;

    public static HostSystem ThisSystem => OperatingSystem.IsWindows() ? HostSystem.Windows : OperatingSystem.IsMacOS() ? HostSystem.MacOS : HostSystem.Linux;

    /// <summary>This computer's folders, with an earlier version's data folder moved in when there is one; <paramref name="note"/> says what happened to it, for the log.</summary>
    public static UserFolders OfThisUser(out string? note)
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var folders = For(ThisSystem, Environment.GetEnvironmentVariable, home);
        return folders with { Data = Adopt(EarlierData(Environment.GetEnvironmentVariable, home), folders.Data, out note) };
    }

    /// <summary>
    /// The data folder to use: <paramref name="data"/>, after moving an earlier version's folder there when only
    /// that one holds a player's preferences; the earlier folder itself, kept as it is, when it cannot be moved.
    /// </summary>
    public static string Adopt(string earlier, string data, out string? note)
    {
        const string store = "prefs.db";
        note = null;
        if (Path.GetFullPath(earlier) == Path.GetFullPath(data) || !File.Exists(Path.Combine(earlier, store)) || File.Exists(Path.Combine(data, store)))
            return data;
        try
        {
            // An empty folder there (made by hand, say) gives way; one holding anything else is not merged into.
            if (Directory.Exists(data) && !Directory.EnumerateFileSystemEntries(data).Any()) Directory.Delete(data);
            if (Directory.Exists(data)) throw new IOException($"{data} already holds other files");
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(data))!);
            Directory.Move(earlier, data);
            note = $"Moved the game's data from {earlier} to {data}.";
            return data;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            note = $"The game's data stays in {earlier}: it could not be moved to {data} ({e.Message}).";
            return earlier;
        }
    }
}
