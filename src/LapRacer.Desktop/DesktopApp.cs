using LapRacer.Engine;
using LapRacer.Engine.Raylib;
using LapRacer.Game;
using LapRacer.Net;
using LapRacer.Server;

namespace LapRacer.Desktop;

/// <summary>Builds the host with the game's scenes, opens the window and runs the loop.</summary>
public static class DesktopApp
{
    /// <summary>Returns the process exit code: 0 when the loop ended normally.</summary>
    public static int Run(DesktopOptions options)
    {
        Directory.CreateDirectory(options.DataDir);
        Log.OpenFile(Path.Combine(options.DataDir, "lapracer.log"));
        try
        {
            using var host = new GameHost(options.DataDir, RaylibAudioBackend.TryOpen());
            if (options.Map is int map) GameSetup.LaunchOptions["map"] = map.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (options.Ads is not null) GameSetup.LaunchOptions[AdSettings.OptionName] = options.Ads;
            if (options.Server is not null) GameSetup.LaunchOptions[OnlineServerSetting.OptionName] = options.Server;
            GameSetup.Register(host);
            // Online on this computer needs no server of its own: the first game instance starts one inside it.
            RoomServer? embedded = null;
            _ = RoomServer.WarmUpAsync();
            NetClient.Instance.Settings.StartLocalServer = port => (embedded ??= RoomServer.TryStartEmbedded(port)) is not null;
            using var stopServer = new Disposer(() => embedded?.Dispose());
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
            var script = options.Script is null ? null : PlayerScript.Start(options.Script);
            if (script is not null) window.ScreenshotRequest = script.TakeShot;
            host.Scenes.LoadNow(index);
            window.Run();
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
}

/// <summary>Runs an action when disposed.</summary>
sealed class Disposer(Action action) : IDisposable
{
    public void Dispose() => action();
}
