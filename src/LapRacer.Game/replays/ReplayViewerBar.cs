using System.Globalization;
using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Kit;
using LapRacer.Game.Race;
using static LapRacer.Game.Kit.Anchors;
using static LapRacer.Game.Kit.Palette;
using static LapRacer.Game.Kit.UiKit;
using static LapRacer.Game.Replays.ReplayViewerNames;

namespace LapRacer.Game.Replays;

/// <summary>
/// The viewer's own screen over the race HUD, laid out for 1280×720 like it: the replay's title and state at the
/// top right, and at the bottom the timeline, the buttons and the controls of the table of controls, keyboard
/// and pad, as they are bound now.
/// </summary>
public sealed class ReplayViewerBar
{
    public const float Height = 196;

    Slider timeline = null!;
    Text time = null!, status = null!, play = null!, speed = null!, camera = null!, car = null!, loading = null!;
    GameObject loadingScreen = null!;

    // What the legend lists, an action or a pair and the words after it.
    static readonly (InputAction first, InputAction? second, string words)[] Legend =
    [
        (InputActions.ReplayPlayPause, null, "play/pause"),
        (InputActions.ReplaySlower, InputActions.ReplayFaster, "speed"),
        (InputActions.ReplayStepBack, InputActions.ReplayStepForward, "step"),
        (InputActions.ReplayRewind, InputActions.ReplayFastForward, "rewind/forward"),
        (InputActions.ReplayToStart, null, "start"),
        (InputActions.ReplayCamera, null, "camera"),
        (InputActions.ReplayPreviousCar, InputActions.ReplayNextCar, "car"),
        (InputActions.ReplayOrbitLeft, InputActions.ReplayOrbitUp, "orbit"),
        (InputActions.ReplayLeave, null, "leave"),
    ];

    public static ReplayViewerBar Build(ReplayViewer viewer, string title)
    {
        var bar = new ReplayViewerBar();
        var canvas = new GameObject(ReplayViewerNames.Canvas);
        canvas.AddComponent<RectTransform>();
        // Over the race HUD (10).
        canvas.AddComponent<LapRacer.Engine.Canvas>().sortingOrder = 20;
        var root = canvas.transform;

        // Under the race HUD's read-outs on the left: the top right holds the mini-map.
        var badge = Box(root, "ReplayBadge", HudBack, new Spot(TopLeft, new(20, 258), new(360, 84)), radius: 12);
        badge.raycastTarget = false;
        Label(badge.transform, "ReplayTitle", title, 24, new Spot(Top, new(0, 6), new(340, 34)), color: Accent);
        bar.status = Label(badge.transform, StatusText, "", 20, new Spot(Top, new(0, 44), new(340, 32)));

        var panel = Box(root, "ReplayBar", RacePanel, new Spot(Bottom, new(0, -12), new(1256, Height)), radius: 14).transform;
        bar.timeline = UiBuilder.Slider(panel, Timeline, 0, Math.Max(1, viewer.Length), 0, new(1010, 36));
        bar.timeline.rectTransform.Place(new Spot(TopLeft, new(16, 12), new(1010, 36)));
        bar.timeline.wholeNumbers = true;
        bar.timeline.navigable = false;
        bar.timeline.onValueChanged.AddListener(v => viewer.SeekTo((int)v));
        bar.time = Label(panel, TimeText, "", 22, new Spot(TopLeft, new(1036, 12), new(206, 36)), TextAnchor.MiddleRight);

        float x = 16;
        Text Add(string name, string caption, float width, Action onClick, Color? colour = null)
        {
            var b = Button(panel.gameObject, name, caption, colour ?? RaceButton, 22);
            b.gameObject.Place(TopLeft, new(x, 60), new(width, 52));
            b.navigable = false;
            b.onClick.AddListener(onClick);
            x += width + 10;
            return b.GetComponentInChildren<Text>()!;
        }
        Text Read(string name, float width)
        {
            var t = Label(panel, name, "", 22, new Spot(TopLeft, new(x, 60), new(width, 52)));
            x += width + 10;
            return t;
        }
        Add(ToStartButton, "|◀ Start", 104, viewer.ToStart);
        Add(StepBackButton, "◀| Step", 104, viewer.StepBack);
        bar.play = Add(PlayButton, "Pause", 112, viewer.TogglePlay, Good);
        Add(StepForwardButton, "Step |▶", 104, viewer.StepForward);
        Add(SlowerButton, "–", 48, viewer.Slower);
        bar.speed = Read(SpeedText, 56);
        Add(FasterButton, "+", 48, viewer.Faster);
        bar.camera = Add(CameraButton, "", 200, viewer.NextCamera, Widget);
        Add(PreviousCarButton, "◀", 48, viewer.PreviousCar, Widget);
        bar.car = Read(CarText, 140);
        Add(NextCarButton, "▶", 48, viewer.NextCar, Widget);
        // At the far end, away from the others.
        x = 1256 - 16 - 96;
        Add(LeaveButton, "Leave", 96, viewer.Leave, Danger);

        var actions = GameHost.Current.Input.Actions;
        Label(panel, KeysLegend, LegendLine(actions, pad: false), 18, new Spot(TopLeft, new(16, 124), new(1224, 28)), TextAnchor.MiddleLeft, Soft);
        Label(panel, PadLegend, "Pad:  " + LegendLine(actions, pad: true), 18, new Spot(TopLeft, new(16, 156), new(1224, 28)), TextAnchor.MiddleLeft, Soft);

        var dim = UiBuilder.Image(root, "ReplayLoading", Dim);
        dim.rectTransform.Stretch();
        bar.loading = Label(dim.transform, LoadingText, "", 40, new Spot(Centre, Vector2.Zero, new(800, 60)));
        bar.loadingScreen = dim.gameObject;
        return bar;
    }

    /// <summary>"Space play/pause    Down/Up speed ...": the first binding of each action on one side.</summary>
    public static string LegendLine(InputActions actions, bool pad)
    {
        string First(InputAction a)
        {
            foreach (var b in actions.BindingsOf(a))
                if (b.IsPad == pad) return b.Label;
            return "";
        }
        var parts = new List<string>();
        foreach (var (first, second, words) in Legend)
        {
            var keys = second is null ? First(first) : First(first) + "/" + First(second);
            // The orbit reads best as the one control that does it: the mouse's drag, the pad's stick.
            if (first == InputActions.ReplayOrbitLeft)
                keys = pad ? First(first).Replace(" left", "") : (First(InputActions.ReplayOrbitDrag) is { Length: > 0 } drag ? drag + " drag" : keys);
            if (keys.Trim('/').Length > 0) parts.Add(keys + " " + words);
        }
        return string.Join("    ", parts);
    }

    public void Show(ReplayViewer viewer)
    {
        loadingScreen.SetActive(!viewer.Loaded);
        loading.text = "Loading the replay…  " + (int)(viewer.LoadedFraction * 100) + "%";
        if (Math.Abs(timeline.maxValue - viewer.Length) > 0.5f) timeline.maxValue = Math.Max(1, viewer.Length);
        // Where the viewer is going: an offline race goes back only once the timeline is let go.
        timeline.SetValueWithoutNotify(viewer.Aim);
        double dt = Time.fixedDeltaTime;
        time.text = RaceClock.Format(viewer.Aim * dt) + " / " + RaceClock.Format(viewer.Length * dt);
        play.text = viewer.Playing ? "Pause" : "Play";
        speed.text = Speeds(viewer.Speed);
        camera.text = "Camera: " + viewer.view?.mode switch
        {
            ReplayCameraMode.Trackside => "Trackside",
            ReplayCameraMode.Orbit => "Free orbit",
            _ => "Chase",
        };
        car.text = viewer.Race is { } race ? DisplayName.Shown(NameOf(viewer, race)) + (race.Cars.Count > 1 ? $" ({viewer.WatchedIndex + 1}/{race.Cars.Count})" : "") : "";
        status.text = !viewer.Loaded ? "Loading" : (viewer.Playing ? "Playing " : "Paused ") + Speeds(viewer.Speed)
            + "   step " + viewer.Step.ToString(CultureInfo.InvariantCulture);
    }

    // The replay's own driver by the file's name, an AI car by the name the race gave it.
    static string NameOf(ReplayViewer viewer, ReplayRace race)
        => viewer.WatchedIndex > 0 && viewer.Watched?.GetComponent<CarController>() is { playerName.Length: > 0 } ai ? ai.playerName : race.Replay.PlayerName;

    static string Speeds(float s) => s.ToString("0.##", CultureInfo.InvariantCulture) + "×";
}
