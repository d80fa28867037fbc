using System.Globalization;
using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Kit;
using LapRacer.Game.Progression;
using LapRacer.Game.Race;
using LapRacer.Vehicles;

namespace LapRacer.Game.Replays;

/// <summary>
/// Plays a replay in the window by driving its race again. It owns the host's physics steps
/// (<see cref="GameHost.StepsPerFrame"/>): for a time trial first one fast pass over the whole replay keeping
/// snapshots, then play and pause, the speeds, single steps, seeks on the timeline and rewinds, each of which
/// becomes the steps the next frame runs. It shows the race's own HUD for the watched car: a time trial's filled
/// from the race's marks at the step shown, an offline race's by the race itself.
/// </summary>
public sealed class ReplayViewer : Behaviour
{
    public static readonly float[] Speeds = [0.25f, 0.5f, 1f, 2f, 4f];
    /// <summary>Steps the first pass drives per frame: about a tenth of a second of a window's time.</summary>
    public const int LoadingStepsPerFrame = 300;
    /// <summary>How much faster than real time a held rewind or fast forward moves.</summary>
    public const float ScrubRate = 8f;

    public ReplayFile replay = null!;
    public string returnScene = "Main Menu";
    /// <summary>Puts back the player's own car and name, which the replay's race borrowed while it was built.</summary>
    public Action? restorePreferences;
    /// <summary>The player's own handling choice, which the replay's race took over.</summary>
    public bool savedOverride;
    public int savedPreset;
    /// <summary>Where a reloaded offline race picks up: its step, speed, play state, camera and car.</summary>
    public ReplayViewerScene.Resume resume = new();
    public ReplayViewerBar? bar;
    public ReplayCamera? view;

    ReplayRace? race;
    ReplayScrubber? scrubber;
    RaceHud? hud;
    RaceClock? clock;
    int speedIndex = 2, watched, target = -1;
    float carry;
    bool prefsBack;

    /// <summary>
    /// An offline race has AI cars and powers a snapshot of one car cannot put back: it is driven from its start
    /// again to go back, and its HUD is the race's own.
    /// </summary>
    bool FromStart => replay.Race is not null;

    public bool Loaded { get; private set; }
    public bool Playing { get; private set; }
    public float Speed => Speeds[speedIndex];
    /// <summary>The recorded step shown: the steps driven so far.</summary>
    public int Step => scrubber?.Step ?? 0;
    public int Length => replay.Drivers[0].Steps.Count;
    public float LoadedFraction => Math.Min(1f, (float)Step / Math.Max(1, FromStart ? resume.Step : Length));
    public ReplayRace? Race => race;
    public VehicleController? Watched => race is null ? null : race.Cars[watched];
    public int WatchedIndex => watched;

    public override void Awake()
    {
        // Until the race is taken in Start, no step runs.
        host.StepsPerFrame = StepsFor;
        host.FixedStepEnded += AfterStep;
    }

    public override void OnDestroy()
    {
        if (host.StepsPerFrame == StepsFor) host.StepsPerFrame = null;
        host.FixedStepEnded -= AfterStep;
        GiveBackPrefs();
        race?.Dispose();
        var settings = VehicleSettings.Instance;
        settings.overrideHandling = savedOverride;
        settings.handlingPresetIndex = savedPreset;
    }

    public override void Start()
    {
        race = ReplayRace.Take(host, replay, restorePreferences ?? (() => { }));
        scrubber = ReplayScrubber.Unprepared(race);
        var manager = GameManager._Instance!;
        var menu = manager.GetComponent<InGameMenuController>();
        if (menu is not null)
        {
            // The race runs its rules unseen: the viewer's own camera, keys and screens take the race's place.
            menu.watched = true;
            hud = menu.Hud;
            clock = menu.raceClock;
        }
        if (hud is not null)
        {
            if (!FromStart && clock is not null) clock.speedText = clock.lapTimeText = clock.raceTimeText = clock.bestLapText = null;
            if (!FromStart)
                foreach (var car in race.Cars)
                    if (car.GetComponent<UserCarController>() is { } user) user.lapText = user.posText = null;
            hud.group.SetActive(true);
            hud.changeControls.gameObject.SetActive(false);
            hud.repairButton.gameObject.SetActive(false);
            hud.group.GetComponentInChildren<OnScreenControls>()?.gameObject.SetActive(false);
            hud.PosPanel.SetActive(race.Cars.Count > 1);
            // The viewer's bar takes the bottom of the screen: the speed goes to the top, where the pause button was.
            hud.SpeedPanel.Place(new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(220, 64));
            menu?.pauseButton?.gameObject.SetActive(false);
        }
        speedIndex = resume.SpeedIndex;
        Playing = resume.Playing;
        if (view is not null)
        {
            view.tracksideSpots = ReplayCamera.TracksideSpots(manager.waypoints);
            view.mode = resume.Camera;
        }
        WatchCar(resume.Car);
        scrubber.Keep();
        race.StartIfDue();
    }

    // The frame's physics steps: the first pass, a seek, or playing at the chosen speed.
    int StepsFor(float dt)
    {
        if (scrubber is null) return 0;
        if (!Loaded)
        {
            // A time trial drives all of it once, for its snapshots; an offline race only to where it picks up.
            bool ready = FromStart ? Step >= resume.Step : scrubber.Prepared;
            if (!ready) return Math.Min(LoadingStepsPerFrame, Math.Max(1, (FromStart ? resume.Step : Length) - Step));
            Loaded = true;
            GiveBackPrefs();
            if (!FromStart) target = resume.Step;
        }
        if (target >= 0)
        {
            int to = target;
            if (FromStart && to < Step)
            {
                // Going back drives the race again, so only once the player lets go of the timeline or the rewind.
                if (host.Input.GetMouseButton(MouseButton.Left) || host.Input.Actions.Held(InputActions.ReplayRewind)) return 0;
                // Back in an offline race: the race again from its start, up to there.
                ReplayViewerScene.Open(replay, returnScene, new ReplayViewerScene.Resume(to, speedIndex, Playing, view?.mode ?? ReplayCameraMode.Chase, watched));
                target = -1;
                return 0;
            }
            int steps = FromStart ? Math.Min(to - Step, LoadingStepsPerFrame) : scrubber.Jump(to);
            if (!FromStart || Step + steps >= to) target = -1;
            carry = 0;
            if (steps > 0) return steps;
        }
        if (!Playing) return 0;
        if (Step >= Length)
        {
            Playing = false;
            return 0;
        }
        carry += dt * Speed / Time.fixedDeltaTime;
        int n = (int)carry;
        carry -= n;
        return Math.Min(n, Length - Step);
    }

    void AfterStep()
    {
        race?.StartIfDue();
        if (!Loaded && !FromStart) scrubber?.Keep();
    }

    // Before the first pass ends, the replay's race must still see the car and name it was recorded with.
    void GiveBackPrefs()
    {
        if (prefsBack) return;
        prefsBack = true;
        race?.RestorePreferences();
    }

    public void TogglePlay()
    {
        if (!Loaded) return;
        // At the end, play starts again from the start.
        if (!Playing && Step >= Length) SeekTo(0);
        Playing = !Playing;
        carry = 0;
    }

    public void Pause() => Playing = false;

    public void SetSpeed(int index) => speedIndex = Math.Clamp(index, 0, Speeds.Length - 1);
    public void Faster() => SetSpeed(speedIndex + 1);
    public void Slower() => SetSpeed(speedIndex - 1);

    /// <summary>Shows recorded step <paramref name="step"/> from the next frame on.</summary>
    public void SeekTo(int step)
    {
        if (Loaded) target = Math.Clamp(step, 0, Length);
    }

    /// <summary>The step the viewer is on its way to: a seek asked for, or the one shown.</summary>
    public int Aim => target >= 0 ? target : Step;

    public void StepForward()
    {
        Playing = false;
        SeekTo(Aim + 1);
    }

    public void StepBack()
    {
        Playing = false;
        SeekTo(Aim - 1);
    }

    public void ToStart() => SeekTo(0);

    public void NextCamera() => view?.Next();

    public void NextCar() => WatchCar(watched + 1);
    public void PreviousCar() => WatchCar(watched - 1);

    void WatchCar(int index)
    {
        if (race is null) return;
        int n = race.Cars.Count;
        watched = ((index % n) + n) % n;
        view?.Watch(race.Cars[watched].transform);
    }

    public void Leave() => SceneManager.LoadScene(returnScene);

    public override void Update()
    {
        var a = host.Input.Actions;
        if (a.Pressed(InputActions.ReplayLeave))
        {
            Leave();
            return;
        }
        if (!Loaded) return;
        if (a.Pressed(InputActions.ReplayPlayPause)) TogglePlay();
        if (a.Pressed(InputActions.ReplayFaster)) Faster();
        if (a.Pressed(InputActions.ReplaySlower)) Slower();
        if (a.Pressed(InputActions.ReplayStepForward)) StepForward();
        if (a.Pressed(InputActions.ReplayStepBack)) StepBack();
        if (a.Pressed(InputActions.ReplayToStart)) ToStart();
        if (a.Pressed(InputActions.ReplayCamera)) NextCamera();
        if (a.Pressed(InputActions.ReplayNextCar)) NextCar();
        if (a.Pressed(InputActions.ReplayPreviousCar)) PreviousCar();
        float scrub = a.Value(InputActions.ReplayFastForward) - a.Value(InputActions.ReplayRewind);
        if (scrub != 0) SeekTo(Aim + (int)MathF.Round(scrub * ScrubRate * Time.unscaledDeltaTime / Time.fixedDeltaTime));
    }

    public override void LateUpdate()
    {
        HideRaceCameras();
        ShowHud();
        bar?.Show(this);
    }

    // The race's own cameras (the chase camera, the start and finish views) go on drawing under it otherwise; its
    // pictures in textures (the mini-map) stay.
    void HideRaceCameras()
    {
        var mine = view?.GetComponent<Camera>();
        foreach (var camera in Camera.allCameras.ToArray())
            if (camera != mine && camera.targetTexture is null) camera.enabled = false;
    }

    void ShowHud()
    {
        if (hud is null || race is null || Watched is not { } car) return;
        hud.speedText.text = Math.Round(car.speed).ToString(CultureInfo.InvariantCulture) + " km/h";
        hud.wrongWayPopUp.SetActive(false);
        if (FromStart) ShowRaceHud(car);
        else ShowMarks();
    }

    // A time trial's HUD from the recorded marks: right wherever the snapshots put the car.
    void ShowMarks()
    {
        var d = replay.Drivers[0];
        int laps = replay.Laps, step = Step;
        double dt = Time.fixedDeltaTime;
        hud!.lapText.text = ReplayStandings.LapText(d, step, laps);
        hud.posText.text = ReplayStandings.PlaceText([d], 0, step);
        hud.lapTimeText.text = "Lap  " + RaceClock.Format(ReplayStandings.LapSeconds(d, step, laps, dt));
        hud.raceTimeText.text = "Total  " + RaceClock.Format(ReplayStandings.RaceSeconds(d, step, laps, dt));
        double best = ReplayStandings.BestLapSeconds(d, step, dt);
        hud.bestLapText.text = "Best  " + (double.IsNaN(best) ? "–:––.–––" : RaceClock.Format(best));
        // The lap panel the race hides at the finish stays: the viewer goes back and forth over it.
        hud.lapText.transform.parent?.gameObject.SetActive(true);
    }

    // An offline race is always the race itself driven from its start, so its own clock and ranking are right; the
    // player's car keeps the race's HUD as the race fills it, another car's is filled from the same sources.
    void ShowRaceHud(VehicleController car)
    {
        if (watched == 0 || clock is null || car.GetComponent<CarController>() is not { } racer) return;
        int laps = replay.Laps;
        hud!.lapText.text = RaceHud.LapReadout(Math.Min(laps, clock.LapsDone(racer.playerID) + 1), laps);
        // Before the ranking's first word the car stands where the grid put it, as the player's does.
        int place = PlayerPositionSystem._Instance?.GetPlayerPosition(racer.playerID) ?? 0;
        hud.posText.text = RaceHud.PlaceReadout(place > 0 ? place : watched + 1, race!.Cars.Count);
        hud.lapTimeText.text = "Lap  –:––.–––";
        hud.raceTimeText.text = "Total  " + RaceClock.Format(clock.FinishTime(racer.playerID) ?? clock.RaceTime);
        hud.bestLapText.text = "Best  –:––.–––";
    }
}
