using System.Diagnostics;
using LapRacer.Engine;

namespace LapRacer.Game.Platform.Desktop;

/// <summary>
/// Hands a web address to the desktop's default browser. Only http and https addresses are opened, and the
/// address goes to the opener as one argument, never through a shell. Where there is no opener, or it gives up at
/// once (xdg-open exits non-zero when no browser is set up), a log line says so and the caller is told.
/// </summary>
/// <param name="opener">The opener program; by default the desktop's own.</param>
/// <param name="failureWaitMs">
/// How long an opener has to fail. One that finds a browser hands the address over and exits 0, or stays running
/// as that browser; one that finds none fails within milliseconds.
/// </param>
public sealed class DesktopBrowser(string? opener = null, int failureWaitMs = 400) : IBrowser
{
    public bool Open(string url)
    {
        if (!IsWebAddress(url))
        {
            Log.Error($"Not opening '{url}': only http and https addresses are opened");
            return false;
        }
        var path = opener ?? Opener();
        if (path is null)
        {
            Log.Info($"No web browser to open {url}");
            return false;
        }
        try
        {
            var start = new ProcessStartInfo(path) { UseShellExecute = false };
            start.ArgumentList.Add(url);
            using var process = Process.Start(start);
            if (process is null) return false;
            if (process.WaitForExit(failureWaitMs) && process.ExitCode != 0)
            {
                Log.Info($"No web browser to open {url}: {Path.GetFileName(path)} exited with {process.ExitCode}");
                return false;
            }
            return true;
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
