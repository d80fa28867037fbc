using System.Diagnostics;
using LapRacer.Engine;

namespace LapRacer.Game;

/// <summary>
/// Hands a web address to the desktop's default browser. Only http and https addresses are opened, and the
/// address goes to the opener as one argument, never through a shell. Where there is no opener, a log line says so.
/// </summary>
public sealed class DesktopBrowser : IBrowser
{
    public bool Open(string url)
    {
        if (!IsWebAddress(url))
        {
            Log.Error($"Not opening '{url}': only http and https addresses are opened");
            return false;
        }
        var opener = Opener();
        if (opener is null)
        {
            Log.Info($"No web browser to open {url}");
            return false;
        }
        try
        {
            var start = new ProcessStartInfo(opener) { UseShellExecute = false };
            start.ArgumentList.Add(url);
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Info($"No web browser to open {url}: {e.Message}");
            return false;
        }
    }

    public static bool IsWebAddress(string? url)
        => Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    static string? Opener()
    {
        if (OperatingSystem.IsWindows()) return "explorer.exe";
        string name = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, name))) return Path.Combine(dir, name);
        return null;
    }
}
