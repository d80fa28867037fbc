using LapRacer.Engine;
using LapRacer.Engine.Raylib;
using LapRacer.Game;

namespace LapRacer.Desktop;

/// <summary>Builds the host with the game's scenes, opens the window and runs the loop.</summary>
public static class DesktopApp
{
    /// <summary>Returns the process exit code: 0 when the loop ended normally.</summary>
    public static int Run(DesktopOptions options)
    {
        Directory.CreateDirectory(options.dataDir);
        Log.OpenFile(Path.Combine(options.dataDir, "lapracer.log"));
        try
        {
            using var host = new GameHost(options.dataDir, RaylibAudioBackend.TryOpen());
            if (options.map is int map) GameSetup.LaunchOptions["map"] = map.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (options.ads is not null) GameSetup.LaunchOptions[AdSettings.OptionName] = options.ads;
            GameSetup.Register(host);
            // The engine's demo is not part of the game's build list but stays reachable by name.
            if (options.scene == DemoScene.Name) host.Scenes.Add(DemoScene.Path, DemoScene.Build);
            int index = options.scene is null ? 0 : host.Scenes.IndexOf(options.scene);
            if (index < 0)
            {
                Log.Error($"Scene '{options.scene}' is not in the build list");
                return 2;
            }
            using var window = new GameWindow(host, new WindowOptions
            {
                width = options.width, height = options.height, frames = options.frames,
                screenshot = options.screenshot, vsync = !options.noVsync,
            });
            host.Scenes.LoadNow(index);
            window.Run();
            if (options.stats) Console.WriteLine(host.Stats.Summary());
            return 0;
        }
        catch (InvalidOperationException e)
        {
            Log.Error(e.Message);
            return 1;
        }
        finally { Log.CloseFile(); }
    }
}
