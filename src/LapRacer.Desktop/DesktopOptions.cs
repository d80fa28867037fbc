using System.CommandLine;
using static LapRacer.Engine.CommandLineRun;

namespace LapRacer.Desktop;

/// <summary>The command line of the game.</summary>
public sealed record DesktopOptions
{
    /// <summary>The one folder of preferences, log and crash reports; null for the system's own folders (<see cref="UserFolders"/>).</summary>
    public string? DataDir { get; init; }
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
    /// <summary>Where the online panel asks for LAN rooms, "address" or "address:port"; null when off.</summary>
    public string? LanDiscovery { get; init; } = DefaultLanDiscovery;

    /// <summary>The LAN's own broadcast address, which routers never pass on.</summary>
    public const string DefaultLanDiscovery = "255.255.255.255";

    /// <summary>A test hook: a file of player actions the game plays (see <see cref="PlayerScript"/>).</summary>
    public string? Script { get; init; }
    /// <summary>Not for players: run as the background room server on this UDP port (see <see cref="LocalRoomServer"/>).</summary>
    public int? RoomServerPort { get; init; }
    /// <summary>With <see cref="RoomServerPort"/>: the game process that started the server.</summary>
    public int? RoomServerParent { get; init; }

    /// <summary>The command line as given, for a crash report.</summary>
    public string CommandLine { get; init; } = "";

    /// <summary>Largest window side accepted: beyond it the display server refuses the window or the driver crashes.</summary>
    public const int MaxWindowSize = 8192;

    static string Text(string value) => value;

    static readonly Option<string> DataDirOption = Valued("--data-dir", "DIR",
        "one folder for the preferences, the log and crash reports (default: the system's folders for them)",
        v => v.Trim() == "" ? throw new FormatException("a folder name cannot be empty.") : v);
    static readonly Option<string> SceneOption = Valued("--scene", "NAME",
        "start in this scene instead of the splash: Main Menu, Map1…Map4, FreeDrive or Demo", Text);
    static readonly Option<int?> MapOption = Valued<int?>("--map", "N",
        "the map (from 0) for a scene that takes one, such as FreeDrive", v => WholeNumber(0, Game.Tracks.TrackCatalog.Count - 1, "a map")(v));
    static readonly Option<int> FramesOption = Valued("--frames", "N", "quit after N frames", WholeNumber(1, int.MaxValue, "a frame count"));
    static readonly Option<string> ScreenshotOption = Valued("--screenshot", "FILE", "save the last frame as a PNG before quitting", Text);
    static readonly Option<int> WidthOption = Valued("--width", "W", $"window width in pixels, at most {MaxWindowSize}", WholeNumber(1, MaxWindowSize, "a width"), () => 1280);
    static readonly Option<int> HeightOption = Valued("--height", "H", $"window height in pixels, at most {MaxWindowSize}", WholeNumber(1, MaxWindowSize, "a height"), () => 720);
    static readonly Option<bool> NoVsyncOption = new("--no-vsync") { Description = "do not wait for the display between frames" };
    static readonly Option<bool> StatsOption = new("--stats") { Description = "print frame times, draw calls and triangles at exit" };
    static readonly Option<string> ServerOption = Valued("--server", "HOST:PORT",
        "the room server for online races (default: this computer, which starts one if none runs)", v =>
            Game.Online.OnlineServerSetting.IsValid(v) ? v : throw new FormatException($"'{v}' is not a host or host:port."));
    static readonly Option<string> LanDiscoveryOption = Valued("--lan-discovery", "ADDRESS",
        $"where the online panel looks for rooms on the LAN, an IPv4 address with an optional :port, or off (default: {DefaultLanDiscovery}, the LAN's broadcast address)",
        v => v.Trim() == "off" ? v : new Net.NetSettings { LanDiscovery = v }.LanDiscoveryTarget() is null
            ? throw new FormatException($"'{v}' is not an IPv4 address, address:port or off.") : v, () => DefaultLanDiscovery);
    static readonly Option<string> ScriptOption = Valued("--script", "FILE", "play the player actions in FILE (for tests)", Text);
    // Hidden: the game starts itself with these as this computer's room server.
    static readonly Option<int?> RoomServerOption = Valued<int?>(LocalRoomServer.Option, "PORT", "run as this computer's room server",
        v => WholeNumber(1, 65535, "a port")(v));
    static readonly Option<int?> RoomServerParentOption = Valued<int?>(LocalRoomServer.ParentOption, "PID", "the game that started the room server",
        v => WholeNumber(1, int.MaxValue, "a process id")(v));
    static readonly Option<string> AdsOption = Valued("--ads", "SETTINGS",
        "house-ad, consent and permission behaviour as key=value pairs, e.g. fill=0.8,latency=0.5 or all-fail; keys fill, latency, " +
        "fail-init, fail-show, watch, close-after (first./second. for one network), cap (seconds of play between " +
        "interstitials, 0 for none), consent=remembered|always|never, permissions=granted|denied|ask", v => Game.Platform.AdSettings.Parse(v, out var why) is null ? throw new FormatException(why) : v);

    /// <summary>Every option of the game, with the text <c>--help</c> shows.</summary>
    public static RootCommand Command() => new("LapRacer, a 3D arcade car-racing game")
    {
        DataDirOption, SceneOption, MapOption, FramesOption, ScreenshotOption, WidthOption, HeightOption,
        NoVsyncOption, StatsOption, AdsOption, ServerOption, LanDiscoveryOption, ScriptOption,
        Hidden(RoomServerOption), Hidden(RoomServerParentOption),
    };

    static Option Hidden(Option option)
    {
        option.Hidden = true;
        return option;
    }

    /// <summary>The options of a command line that parsed without mistakes.</summary>
    public static DesktopOptions From(ParseResult r) => new()
    {
        DataDir = r.GetValue(DataDirOption),
        Scene = r.GetValue(SceneOption),
        Map = r.GetValue(MapOption),
        Frames = r.GetValue(FramesOption),
        Screenshot = r.GetValue(ScreenshotOption),
        Width = r.GetValue(WidthOption),
        Height = r.GetValue(HeightOption),
        NoVsync = r.GetValue(NoVsyncOption),
        Stats = r.GetValue(StatsOption),
        Ads = r.GetValue(AdsOption),
        Server = r.GetValue(ServerOption),
        LanDiscovery = r.GetValue(LanDiscoveryOption) is { } lan && lan.Trim() != "off" ? lan.Trim() : null,
        Script = r.GetValue(ScriptOption),
        RoomServerPort = r.GetValue(RoomServerOption),
        RoomServerParent = r.GetValue(RoomServerParentOption),
        CommandLine = string.Join(' ', r.Tokens.Select(t => t.Value)),
    };
}
