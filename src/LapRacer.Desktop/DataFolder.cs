namespace LapRacer.Desktop;

/// <summary>
/// Makes sure the data folder can hold the store and the log before the game starts. A folder that cannot be
/// made or used at all stops the start with one line saying why; a folder that exists but cannot be written
/// still runs the game (the store opens read-only or in memory and the menu says progress is not saved).
/// </summary>
public static class DataFolder
{
    public const string LogFileName = "lapracer.log";

    /// <summary>Null when the game can start; otherwise the line to print. <paramref name="writable"/> tells whether files can be made there.</summary>
    public static string? Prepare(string dir, out bool writable)
    {
        writable = false;
        if (File.Exists(dir)) return $"The data folder {dir} is a file, not a folder.";
        for (var up = Path.GetDirectoryName(Path.GetFullPath(dir)); up is not null; up = Path.GetDirectoryName(up))
            if (File.Exists(up)) return $"The data folder {dir} cannot be made: {up} is a file, not a folder.";
        try { Directory.CreateDirectory(dir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return $"Cannot make the data folder {dir}: {Reason(e)}";
        }
        var log = Path.Combine(dir, LogFileName);
        if (Directory.Exists(log)) return $"{log} is a folder, so the log cannot be written there.";
        var probe = Path.Combine(dir, $".write-test-{Environment.ProcessId}");
        try
        {
            File.WriteAllBytes(probe, []);
            File.Delete(probe);
            writable = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }

    static string Reason(Exception e) => e switch
    {
        PathTooLongException => "a name in the path is too long.",
        UnauthorizedAccessException => "permission denied.",
        _ when e.Message.Contains("Not a directory", StringComparison.OrdinalIgnoreCase) => "part of the path is a file, not a folder.",
        _ => e.Message,
    };
}
