using System.Text;

namespace LapRacer.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The game's log: console lines with rich-text colours turned into terminal colours, and a file with the tags
/// stripped. The file rotates: each run starts a new one, and so does a run whose file outgrows
/// <see cref="MaxFileBytes"/>; the <see cref="KeptFiles"/> before it stay beside it as NAME.1.log (the newest),
/// NAME.2.log… and older ones are deleted.
/// </summary>
public static class Log
{
    static readonly object gate = new();
    static StreamWriter? file;
    static string? filePath;
    static long fileBytes, maxFileBytes;
    public const long MaxFileBytes = 4 << 20;
    public const int KeptFiles = 4;
    // The last lines logged, for a crash report.
    static readonly Queue<string> recent = new();
    const int RecentLines = 60;
    // The file keeps a line repeated in a row once, then how many times it came again.
    static string? lastFileLine;
    static int repeats;
    const int RepeatReportEvery = 100_000;

    /// <summary>Every line logged, as written by the caller (tags kept), for tests and tools.</summary>
    public static event Action<LogLevel, string>? MessageLogged;

    public static bool ConsoleEnabled { get; set; } = true;

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Starts a new log file at <paramref name="path"/>, moving the last run's one aside; a file past <paramref name="maxBytes"/> starts the next.</summary>
    public static void OpenFile(string path, long maxBytes = MaxFileBytes)
    {
        lock (gate)
        {
            CloseFileLocked();
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            Rotate(path);
            file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            filePath = path;
            fileBytes = 0;
            maxFileBytes = maxBytes;
        }
    }

    /// <summary>The log file being written; null when there is none.</summary>
    public static string? FilePath
    {
        get { lock (gate) return filePath; }
    }

    /// <summary>The last lines logged (tags stripped), oldest first.</summary>
    public static IReadOnlyList<string> Recent()
    {
        lock (gate) return recent.ToArray();
    }

    /// <summary>NAME.log becomes NAME.1.log, NAME.1.log NAME.2.log…; the oldest beyond <see cref="KeptFiles"/> goes.</summary>
    static void Rotate(string path)
    {
        string Old(int n) => Path.ChangeExtension(path, $"{n}{Path.GetExtension(path)}");
        try
        {
            File.Delete(Old(KeptFiles));
            for (int n = KeptFiles - 1; n >= 1; n--)
                if (File.Exists(Old(n))) File.Move(Old(n), Old(n + 1));
            if (File.Exists(path)) File.Move(path, Old(1));
        }
        // Another process holding an old file open only stops it moving; the new file still starts empty.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public static void CloseFile()
    {
        lock (gate) CloseFileLocked();
    }

    static void CloseFileLocked()
    {
        WriteRepeats();
        file?.Dispose();
        file = null;
        filePath = null;
        lastFileLine = null;
    }

    static void WriteRepeats()
    {
        if (repeats > 0)
            file?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} INFO  (the line above came {repeats} more time{(repeats == 1 ? "" : "s")})");
        repeats = 0;
    }

    static void WriteFile(string line)
    {
        if (file is null) return;
        if (line == lastFileLine)
        {
            if (++repeats >= RepeatReportEvery) WriteRepeats();
            return;
        }
        WriteRepeats();
        lastFileLine = line;
        var stamped = $"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {line}";
        file.WriteLine(stamped);
        fileBytes += stamped.Length + 1;
        if (fileBytes > maxFileBytes && filePath is { } path)
        {
            file.Dispose();
            Rotate(path);
            file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            fileBytes = 0;
        }
    }

    public static void ClearListeners() => MessageLogged = null;

    static void Write(LogLevel level, string message)
    {
        message ??= "";
        lock (gate)
        {
            var prefix = level switch { LogLevel.Error => "ERROR ", LogLevel.Warning => "WARN  ", _ => "INFO  " };
            if (ConsoleEnabled)
            {
                var w = level == LogLevel.Error ? Console.Error : Console.Out;
                w.WriteLine(prefix + ToAnsi(message));
            }
            var plain = prefix + Printable(RichText.Strip(message));
            recent.Enqueue(plain);
            if (recent.Count > RecentLines) recent.Dequeue();
            WriteFile(plain);
        }
        MessageLogged?.Invoke(level, message);
    }

    // Only our own codes reach the terminal: a control character in the text (an escape from a peer's data)
    // shows as a visible mark instead of acting.
    static void AppendPrintable(StringBuilder sb, string text)
    {
        foreach (var ch in text) sb.Append(char.IsControl(ch) && ch is not ('\n' or '\t') ? '\uFFFD' : ch);
    }

    static string Printable(string text)
    {
        var sb = new StringBuilder(text.Length);
        AppendPrintable(sb, text);
        return sb.ToString();
    }

    /// <summary>
    /// Rich text as terminal text: colours become 24-bit escape codes, bold and underline their own. Text that
    /// players wrote is logged wrapped in <see cref="RichText.Escape"/>, so its tags print as typed.
    /// </summary>
    public static string ToAnsi(string message)
    {
        var sb = new StringBuilder();
        foreach (var run in RichText.Parse(message))
        {
            bool styled = run.color is not null || run.bold || run.underline;
            if (run.color is Color c)
            {
                var (r, g, b, _) = c.ToBytes();
                sb.Append($"\u001b[38;2;{r};{g};{b}m");
            }
            if (run.bold) sb.Append("\u001b[1m");
            if (run.underline) sb.Append("\u001b[4m");
            AppendPrintable(sb, run.text);
            if (styled) sb.Append("\u001b[0m");
        }
        return sb.ToString();
    }
}
