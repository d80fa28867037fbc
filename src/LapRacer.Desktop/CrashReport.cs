using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using LapRacer.Engine;

namespace LapRacer.Desktop;

/// <summary>
/// When an exception ends the game on any thread, writes a report (version, system, graphics driver, options,
/// the last log lines, the exception) into the data folder's crash-reports, tells the player where it is (a
/// message box where the system has one, and the console), and leaves a note so the next start announces it once.
/// </summary>
public static partial class CrashReport
{
    public const string FolderName = "crash-reports";
    const string PendingFile = "last-crash.txt";
    const int KeptReports = 10;

    static string? dataDir, commandLine;

    /// <summary>The graphics driver's description, set once the window is open.</summary>
    public static string Gpu { get; set; } = "no window yet";

    /// <summary>From now on an unhandled exception writes a report into <paramref name="data"/>.</summary>
    public static void Install(string data, string options)
    {
        dataDir = data;
        commandLine = options;
        AppDomain.CurrentDomain.UnhandledException += (_, e) => OnCrash(e.ExceptionObject as Exception ?? new Exception(e.ExceptionObject?.ToString()));
    }

    static void OnCrash(Exception e)
    {
        string? path = null;
        try { path = dataDir is null ? null : Write(dataDir, e, commandLine ?? ""); }
        catch (Exception failed) when (failed is IOException or UnauthorizedAccessException) { Console.Error.WriteLine($"The crash report could not be written: {failed.Message}"); }
        var message = path is null ? "LapRacer closed unexpectedly." : $"LapRacer closed unexpectedly. A crash report was saved in {path}";
        Console.Error.WriteLine(message);
        Log.CloseFile();
        MessageBox(message);
    }

    /// <summary>Writes the report of <paramref name="e"/> and the note for the next start; returns the report's path.</summary>
    public static string Write(string data, Exception e, string options)
    {
        var folder = Path.Combine(data, FolderName);
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, $"crash-{DateTime.UtcNow:yyyyMMdd-HHmmss}-{Environment.ProcessId}.txt");
        var text = new StringBuilder()
            .AppendLine("LapRacer crash report")
            .AppendLine($"Version: {AppVersion.Text}")
            .AppendLine($"Time: {DateTime.UtcNow:yyyy-MM-dd HH:mm:ss} UTC")
            .AppendLine($"System: {RuntimeInformation.OSDescription} {RuntimeInformation.OSArchitecture}, {RuntimeInformation.FrameworkDescription}")
            .AppendLine($"GPU: {Gpu}")
            .AppendLine($"Options: {options}")
            .AppendLine($"Thread: {(Environment.CurrentManagedThreadId == 1 ? "main" : Thread.CurrentThread.Name ?? "#" + Environment.CurrentManagedThreadId)}")
            .AppendLine()
            .AppendLine("Exception:")
            .AppendLine(e.ToString())
            .AppendLine()
            .AppendLine("Last log lines:");
        foreach (var line in Log.Recent()) text.AppendLine(line);
        File.WriteAllText(path, text.ToString());
        File.WriteAllText(Path.Combine(data, PendingFile), path);
        foreach (var old in Directory.GetFiles(folder, "crash-*.txt").Order().SkipLast(KeptReports)) File.Delete(old);
        return path;
    }

    /// <summary>The report of a crash the player has not been told of, once: the note is removed.</summary>
    public static string? TakeUnannounced(string data)
    {
        var note = Path.Combine(data, PendingFile);
        try
        {
            if (!File.Exists(note)) return null;
            var report = File.ReadAllText(note).Trim();
            File.Delete(note);
            return File.Exists(report) ? report : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    // The window may be gone or frozen: the system's own message box, where there is one.
    static void MessageBox(string message)
    {
        try
        {
            if (OperatingSystem.IsWindows()) MessageBoxW(0, message, "LapRacer", 0x10);
            else if (OperatingSystem.IsMacOS()) Detached("osascript", "-e", $"display alert \"LapRacer\" message \"{message.Replace("\"", "'")}\" as critical");
            else if (Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } && OnPath("zenity")) Detached("zenity", "--error", "--title=LapRacer", "--no-markup", "--text=" + message);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or DllNotFoundException) { }
    }

    static void Detached(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        Process.Start(psi)?.Dispose();
    }

    static bool OnPath(string program)
        => (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => d.Length > 0 && File.Exists(Path.Combine(d, program)));

    [LibraryImport("user32.dll", EntryPoint = "MessageBoxW", StringMarshalling = StringMarshalling.Utf16)]
    private static partial int MessageBoxW(nint owner, string text, string caption, uint type);
}
