using System.Text;

namespace LapRacer.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The game's log: console lines with rich-text colours turned into terminal colours, and a file in the data
/// folder with the tags stripped.
/// </summary>
public static class Log
{
    static readonly object gate = new();
    static StreamWriter? file;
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

    public static void OpenFile(string path)
    {
        lock (gate)
        {
            CloseFileLocked();
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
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
        file.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {line}");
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
            WriteFile(prefix + Printable(RichText.Strip(message)));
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
