using System.Globalization;
using LapRacer.Engine;
using LapRacer.Engine.Testing;
using LapRacer.Game.Online;
using LapRacer.Game.Race;
using LapRacer.Game.Replays;
using LapRacer.Vehicles;

namespace LapRacer.Desktop;

/// <summary>
/// A test hook: plays a script of player actions in the real game, one line at a time, across scene loads, so an
/// end-to-end test can run two game processes against each other. Lines:
/// <c>wait NAME</c> (until the widget shows), <c>waittext NAME TEXT</c> (until its text starts with TEXT), <c>click NAME</c>, <c>type NAME TEXT</c>, <c>save NAME FILE</c>
/// (the widget's text to a file), <c>typefile NAME FILE</c> (waits for the file, types what it holds),
/// <c>waitfile FILE</c>, <c>touch FILE</c>, <c>scene NAME</c> (until that scene runs), <c>sleep SECONDS</c>,
/// <c>shot FILE</c>, <c>autopilot</c> (the own car drives itself along the racing line from the start, online or offline),
/// <c>chat TEXT</c> (opens the chat, sends, closes it), <c>replay FILE</c> (watches a replay file, then comes back to this scene), <c>log-positions</c> (every offline race from then on logs where
/// each car is once a second, for a test to hold its replay against), <c>crash</c> and <c>crash-thread</c> (an exception nothing
/// catches, in this frame or on a thread of its own, to test crash reports), <c>quit</c>. A wait that lasts longer than
/// <see cref="WaitSeconds"/> fails the run.
/// </summary>
public sealed class PlayerScript : Behaviour
{
    public const float WaitSeconds = 180f;

    readonly Queue<string[]> lines = new();
    float waited;
    bool autopilot, shotThisFrame;

    /// <summary>The screenshot the window saves with the next frame.</summary>
    public string? PendingShot { get; private set; }
    public bool Failed { get; private set; }

    public static PlayerScript Start(string file)
    {
        var go = new GameObject("PlayerScript");
        DontDestroyOnLoad(go);
        var script = go.AddComponent<PlayerScript>();
        foreach (var line in File.ReadAllLines(file))
            if (line.Trim() is { Length: > 0 } t && !t.StartsWith('#')) script.lines.Enqueue(t.Split(' ', 3, StringSplitOptions.RemoveEmptyEntries));
        return script;
    }

    public string? TakeShot()
    {
        var shot = PendingShot;
        PendingShot = null;
        shotThisFrame = shot is not null;
        return shot;
    }

    public override void Update()
    {
        if (autopilot) Drive();
        // The frame a picture is taken of shows the screen as the line before left it.
        if (shotThisFrame)
        {
            shotThisFrame = false;
            return;
        }
        if (lines.Count == 0 || PendingShot is not null) return;
        var line = lines.Peek();
        bool done;
        try { done = Run(line); }
        catch (Exception e) when (e is InvalidOperationException or IOException or FormatException or IndexOutOfRangeException or ReplayFormatException)
        {
            Fail($"'{string.Join(' ', line)}': {e.Message}");
            return;
        }
        if (done)
        {
            lines.Dequeue();
            waited = 0;
            Log.Info("script: " + string.Join(' ', line));
        }
        else if ((waited += Time.unscaledDeltaTime) > WaitSeconds) Fail($"'{string.Join(' ', line)}' did not happen in {WaitSeconds} s");
    }

    void Fail(string why)
    {
        Log.Error("script failed: " + why);
        Failed = true;
        lines.Clear();
        GameHost.Current.Quit();
    }

    bool Run(string[] l)
    {
        var ui = GameHost.Current.Ui;
        switch (l[0])
        {
            case "wait": return ui.IsVisible(l[1]);
            case "waittext": return ui.TextOf(l[1])?.StartsWith(string.Join(' ', l[2..]), StringComparison.Ordinal) == true;
            case "click":
                if (!ui.CanClick(l[1])) return false;
                ui.Click(l[1]);
                return true;
            case "type":
                ui.TypeInto(l[1], l.Length > 2 ? l[2] : "");
                return true;
            case "save":
                if (ui.TextOf(l[1]) is not { Length: > 0 } text) return false;
                File.WriteAllText(l[2], text);
                return true;
            case "typefile":
                if (!File.Exists(l[2])) return false;
                ui.TypeInto(l[1], File.ReadAllText(l[2]).Trim());
                return true;
            case "waitfile": return File.Exists(l[1]);
            case "touch":
                File.WriteAllText(l[1], "");
                return true;
            case "scene": return SceneManager.GetActiveScene().name == string.Join(' ', l[1..]);
            case "sleep": return waited + Time.unscaledDeltaTime >= float.Parse(l[1], CultureInfo.InvariantCulture);
            case "shot":
                PendingShot = l[1];
                return true;
            case "autopilot":
                autopilot = true;
                return true;
            case "log-positions":
                GameHost.Current.Services.Set(new PositionTrace());
                return true;
            case "chat":
                if (FindObjectOfType<ChatBox>() is not { } chat) return false;
                chat.OpenChatBox();
                ui.TypeInto("ChatInput", l.Length > 1 ? string.Join(' ', l[1..]) : "", submit: false);
                chat.SendTypedMessage();
                chat.CloseChatBox();
                return true;
            case "replay":
                ReplayViewerScene.Open(ReplayCodec.Read(File.ReadAllBytes(l[1])), SceneManager.GetActiveScene().name);
                return true;
            case "crash":
                // From the loop itself: an exception in a behaviour's own update is only logged.
                GameHost.Current.FrameStarting += () => throw new ScriptedCrashException("a crash asked for by the script, in a frame");
                return true;
            case "crash-thread":
                new Thread(() => throw new ScriptedCrashException("a crash asked for by the script, on a thread")) { Name = "scripted crash" }.Start();
                return true;
            case "quit":
                GameHost.Current.Quit();
                return true;
            default: throw new FormatException("unknown command");
        }
    }

    // From the start of the race the own car is handed to the AI driver along the track's racing line.
    void Drive()
    {
        bool started = FindObjectOfType<MultiPlayerGameManager>() is { online.gameStarted: true } || FindObjectOfType<RaceClock>() is { Started: true };
        if (!started) return;
        if (VehicleSceneManager.Instance.activePlayerVehicle is not { } car || car.GetComponent<AIDriver>() is not null) return;
        car.externalController = true;
        var driver = car.gameObject.AddComponent<AIDriver>();
        driver.vehicle = car;
        driver.waypointsContainer = FindObjectOfType<WaypointContainer>();
    }
}

/// <summary>The exception of the script's crash lines: nothing in the game catches it.</summary>
public sealed class ScriptedCrashException(string message) : Exception(message);
