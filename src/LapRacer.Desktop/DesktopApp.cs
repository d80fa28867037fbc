using System.Runtime.InteropServices;
using LapRacer.Engine;
using LapRacer.Engine.Raylib;
using LapRacer.Game.Kit;
using LapRacer.Game.Platform;
using LapRacer.Game.Platform.Desktop;
using LapRacer.Net;
using LapRacer.Server;

namespace LapRacer.Desktop;

/// <summary>Builds the host with the game's scenes, opens the window and runs the loop.</summary>
public static class DesktopApp
{
    /// <summary>Returns the process exit code: 0 when the loop ended normally.</summary>
    public static int Run(DesktopOptions options)
    {
        string? moved = null;
        var folders = options.DataDir is { } one ? new UserFolders(one, one) : UserFolders.OfThisUser(out moved);
        var problem = DataFolder.Prepare(folders.Data, out bool writable) ?? ScreenshotFolder(options.Screenshot) ?? NoDisplay();
        if (problem is not null)
        {
            Console.Error.WriteLine(problem);
            return 2;
        }
        if (!writable) Log.Error($"The data folder {folders.Data} cannot be written: progress is not saved and there is no log file.");
        else
            try { Log.OpenFile(Path.Combine(folders.Logs, DataFolder.LogFileName)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Error($"There is no log file: {e.Message}"); }
        Log.Info($"LapRacer {AppVersion.Text} on {RuntimeInformation.OSDescription} {RuntimeInformation.OSArchitecture}");
        if (moved is not null) Log.Info(moved);
        CrashReport.Install(folders.Data, options.CommandLine);
        var lastCrash = CrashReport.TakeUnannounced(folders.Data);
        if (lastCrash is not null) Log.Warning($"LapRacer closed unexpectedly last time. The crash report is {lastCrash}");
        try
        {
            using var host = new GameHost(folders.Data, RaylibAudioBackend.TryOpen());
            GameSetup.Register(host, Platform(options, lastCrash));
            // Online on this computer needs no server of its own: the first game instance starts one in the background.
            _ = RoomServer.WarmUpAsync();
            // Its log goes beside the game's.
            using var localServer = new LocalRoomServer.Launcher(folders.Logs);
            NetClient.Instance.Settings.StartLocalServer = localServer.Start;
            // The engine's demo is not part of the game's build list but stays reachable by name.
            if (options.Scene == DemoScene.Name) host.Scenes.Add(DemoScene.Path, DemoScene.Build);
            int index = options.Scene is null ? 0 : host.Scenes.IndexOf(options.Scene);
            if (index < 0)
            {
                Log.Error($"Scene '{options.Scene}' is not in the build list");
                return 2;
            }
            using var window = new GameWindow(host, new WindowOptions
            {
                Width = options.Width, Height = options.Height, Frames = options.Frames,
                Screenshot = options.Screenshot, Vsync = !options.NoVsync,
            });
            CrashReport.Gpu = window.Gpu;
            var script = options.Script is null ? null : PlayerScript.Start(options.Script);
            if (script is not null) window.ScreenshotRequest = script.TakeShot;
            host.Scenes.LoadNow(index);
            window.Run();
            if (window.ScreenshotError is { } failed)
            {
                Log.Error(failed);
                return 1;
            }
            if (options.Stats) Console.WriteLine(host.Stats.Summary());
            return script is { Failed: true } ? 3 : 0;
        }
        catch (InvalidOperationException e)
        {
            Log.Error(e.Message);
            return 1;
        }
        finally { Log.CloseFile(); }
    }

    // Without a display the windowing library crashes the process instead of failing.
    static string? NoDisplay()
        => OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
            ? "There is no display to open the window on (DISPLAY is not set)." : null;

    /// <summary>Makes the folder a screenshot goes to; the reason when it cannot be made.</summary>
    static string? ScreenshotFolder(string? screenshot)
    {
        if (screenshot is null) return null;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(screenshot));
            if (dir is not null) Directory.CreateDirectory(dir);
            if (Directory.Exists(screenshot)) return $"The screenshot {screenshot} is a folder.";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return $"Cannot make the folder for the screenshot {screenshot}: {e.Message}";
        }
    }

    /// <summary>The desktop's services, set up as the options ask; the options were checked when parsed.</summary>
    static PlatformServices Platform(DesktopOptions options, string? lastCrash) => DesktopPlatform.Create(
        options.Ads is null ? new AdSettings() : AdSettings.Parse(options.Ads, out _)!,
        new GameOptions { Map = options.Map ?? 0, Server = options.Server, LanDiscovery = options.LanDiscovery, LastCrashReport = lastCrash });
}
