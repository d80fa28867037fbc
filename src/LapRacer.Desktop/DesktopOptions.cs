using System.Globalization;

namespace LapRacer.Desktop;

/// <summary>The command line of the game.</summary>
public sealed record DesktopOptions
{
    public string DataDir { get; init; } = "";
    public string? Scene { get; init; }
    /// <summary>The map a scene that takes one (free drive) builds; passed on as the launch option "map".</summary>
    public int? Map { get; init; }
    public int Frames { get; init; }
    public string? Screenshot { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    /// <summary>Set in benches so frames are not held to the display's refresh.</summary>
    public bool NoVsync { get; init; }
    /// <summary>Print the frame-time figures of the run when it ends.</summary>
    public bool Stats { get; init; }
    /// <summary>The desktop ad and consent services' settings, handed to the game as its "ads" launch option.</summary>
    public string? Ads { get; init; }
    /// <summary>The room server to play online on, "host" or "host:port"; handed to the game as its "server" launch option.</summary>
    public string? Server { get; init; }
    /// <summary>A test hook: a file of player actions the game plays (see <see cref="PlayerScript"/>).</summary>
    public string? Script { get; init; }

    public const string Usage = """
        Usage: LapRacer [options]
          --data-dir DIR      folder for preferences and the log (default: $XDG_DATA_HOME/LapRacer)
          --scene NAME        start in this scene of the build list instead of the first
          --map N             the map for scenes that take one (FreeDrive), from 0
          --frames N          quit after N frames
          --screenshot FILE   save the last frame as a PNG before quitting
          --width W           window width in pixels, at most 8192 (default 1280)
          --height H          window height in pixels, at most 8192 (default 720)
          --no-vsync          do not wait for the display between frames
          --stats             print frame times, draw calls and triangles at exit
          --ads SETTINGS      house-ad, consent and permission behaviour, e.g. fill=0.8,latency=0.5,fail-init=0 or all-fail;
                              keys fill, latency, fail-init, fail-show, watch, close-after (first./second. for one
                              network), consent=remembered|always|never, permissions=ask|granted|denied
          --server HOST:PORT  the room server for online races (default: this computer, which starts one if none runs)
          --script FILE       play the player actions in FILE (for tests)
        """;

    /// <summary>Parses the arguments; on a mistake returns null and says what was wrong.</summary>
    public static DesktopOptions? Parse(string[] args, out string error)
    {
        error = "";
        var o = new DesktopOptions { DataDir = Engine.GameHost.DefaultDataDir() };
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Value()
            {
                if (i + 1 < args.Length) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--data-dir": o = o with { DataDir = Value() ?? "" }; if (o.DataDir == "") return Fail(a, out error); break;
                case "--scene": o = o with { Scene = Value() }; if (o.Scene is null) return Fail(a, out error); break;
                case "--screenshot": o = o with { Screenshot = Value() }; if (o.Screenshot is null) return Fail(a, out error); break;
                case "--map":
                    if (Number(a, Value(), 0, Game.TrackCatalog.Count - 1, "a map", out var m, out error)) o = o with { Map = m }; else return null;
                    break;
                case "--frames": if (Number(a, Value(), 1, int.MaxValue, "a frame count", out var f, out error)) o = o with { Frames = f }; else return null; break;
                case "--width": if (Number(a, Value(), 1, MaxWindowSize, "a width", out var w, out error)) o = o with { Width = w }; else return null; break;
                case "--height": if (Number(a, Value(), 1, MaxWindowSize, "a height", out var h, out error)) o = o with { Height = h }; else return null; break;
                case "--no-vsync": o = o with { NoVsync = true }; break;
                case "--stats": o = o with { Stats = true }; break;
                case "--ads":
                    o = o with { Ads = Value() };
                    if (o.Ads is null) return Fail(a, out error);
                    if (Game.AdSettings.Parse(o.Ads, out var why) is null) { error = $"Option --ads: {why}"; return null; }
                    break;
                case "--server":
                    o = o with { Server = Value() };
                    if (o.Server is null) return Fail(a, out error);
                    if (!Game.OnlineServerSetting.IsValid(o.Server)) { error = $"Option --server: '{o.Server}' is not a host or host:port."; return null; }
                    break;
                case "--script": o = o with { Script = Value() }; if (o.Script is null) return Fail(a, out error); break;
                default: error = $"Unknown option '{a}'."; return null;
            }
        }
        return o;
    }

    static DesktopOptions? Fail(string option, out string error)
    {
        error = $"Option {option} needs a value.";
        return null;
    }

    /// <summary>Largest window side accepted: beyond it the display server refuses the window or the driver crashes.</summary>
    public const int MaxWindowSize = 8192;

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>; otherwise false with what was wrong.</summary>
    static bool Number(string option, string? value, int min, int max, string what, out int result, out string error)
    {
        error = "";
        if (value is null)
        {
            Fail(option, out error);
            result = 0;
            return false;
        }
        if (!long.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
            error = $"Option {option}: '{value}' is not a whole number.";
        else if (n < min || n > max)
            error = max == int.MaxValue ? $"Option {option}: {what} must be {min} or more, not {value}."
                : $"Option {option}: {what} must be from {min} to {max}, not {value}.";
        result = error == "" ? (int)n : 0;
        return error == "";
    }
}
