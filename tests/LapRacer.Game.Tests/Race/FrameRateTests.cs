using LapRacer.Engine;
using LapRacer.Game.Powers;
using LapRacer.Game.Progression;
using LapRacer.Game.Race;
using LapRacer.Vehicles;

namespace LapRacer.Game.Tests;

/// <summary>
/// A race does not depend on how frames fall: a keyboard-driven race at ragged frame times, as a window plays it,
/// recorded step by step (the player's controls and the step after which START was pressed) and played back at
/// other frame rates, steady or ragged, gives that race again, to the bit at every physics step, with the same
/// finish order and times.
/// </summary>
public class FrameRateTests
{
    sealed class Outcome
    {
        public readonly List<ulong> poses = new();
        public readonly Dictionary<long, DriverControls> controls = new();
        /// <summary>The results' ranking: each car with its laps, checkpoints and distance to the next one, and its race time when it finished.</summary>
        public List<string> finishOrder = new();
        public long startStep = -1, finishStep = -1;
    }

    sealed class Playback(Dictionary<long, DriverControls> recorded) : IDriverControlSource
    {
        public DriverControls ControlsFor(long step) => recorded.GetValueOrDefault(step);
    }

    /// <summary>
    /// Plays Map1 with three AI cars, frames from <paramref name="frames"/>: driven live by the autopilot's keys (with
    /// one reset, and each power fired as soon as it is picked up) and START clicked between frames when <paramref name="recorded"/> is null, otherwise by its
    /// controls, with START pressed right after its step.
    /// </summary>
    static Outcome Play(Func<float> frames, Outcome? recorded)
    {
        var outcome = new Outcome();
        using var t = new TestHost(seed: 3);
        var host = t.Host;
        PreferenceStore.SetString(PPConst.UserName, "Tester");
        PreferenceStore.SetInt(PPConst.First, 1);
        host.Scenes.LoadNow(host.Scenes.IndexOf("Map1"));
        var manager = GameManager._Instance!;
        var car = manager.playerVehicle!;
        var input = car.GetComponent<VehicleInput>()!;
        var clock = manager.GetComponent<InGameMenuController>()!.raceClock!;
        if (recorded is not null)
        {
            input.source = new Playback(recorded.controls);
            outcome.startStep = recorded.startStep;
            host.FixedStepEnded += () =>
            {
                if (host.Clock.fixedStepCount == recorded.startStep) host.Ui.Click(RaceHudNames.StartRaceButton);
            };
        }
        input.Sampled += (step, c) => outcome.controls[step] = c;
        EventManager.OnGameFinishEvent += () => outcome.finishStep = host.Clock.fixedStepCount;
        EventManager.PrepareResults += (ref List<PlayerDataForPositionSystem> ranked) => outcome.finishOrder = ranked
            .Select(p => $"{p.playerID} laps {p.lapCount} points {p.wayPointCount} at {p.distanceCovered:R} time {clock.FinishTime(p.playerID):R}").ToList();
        host.FixedStepEnded += () => outcome.poses.Add(PoseHash(EngineObject.FindObjectsOfType<RigidBody>()));

        var pilot = new Autopilot(host, manager.offline.waypointsContainer!);
        long resetAt = -1;
        // The live race runs to a second after the player's finish, a replay as far as the live race ran.
        bool Done() => recorded is null ? outcome.finishStep >= 0 && host.Clock.fixedStepCount >= outcome.finishStep + 50 : outcome.poses.Count >= recorded.poses.Count;
        while (!Done())
        {
            if (host.Clock.fixedStepCount > 10 * 60 * 50) throw new InvalidOperationException("the race did not finish");
            // START as soon as the cinematic has ended and the start menu shows; a replay finds it shown by that step.
            if (recorded is null && outcome.startStep < 0 && host.Ui.IsVisible(RaceHudNames.StartRaceButton))
            {
                host.Ui.Click(RaceHudNames.StartRaceButton);
                outcome.startStep = host.Clock.fixedStepCount;
                resetAt = outcome.startStep + 1500;
            }
            if (recorded is null && clock.Started)
            {
                pilot.Drive(car);
                // One reset, pressed between frames as a player would.
                if (host.Clock.fixedStepCount >= resetAt && resetAt > 0)
                {
                    host.Input.Tap(Key.R);
                    resetAt = -1;
                }
                // Every power picked up is fired by its key at once.
                foreach (var power in PowerCatalog.All)
                    if (host.Ui.IsVisible(power.ButtonName)) host.Input.Tap(power.Action.Defaults[0] is { Device: BindingDevice.Key } k ? (Key)k.Code : Key.None);
            }
            host.Step(frames());
        }
        return outcome;
    }

    static ulong PoseHash(IEnumerable<RigidBody> bodies)
    {
        ulong h = 14695981039346656037;
        void Add(float v)
        {
            h ^= (uint)BitConverter.SingleToInt32Bits(v);
            h *= 1099511628211;
        }
        foreach (var b in bodies)
        {
            if (b.IsDestroyed) continue;
            var (p, q, v) = (b.transform.position, b.transform.rotation, b.velocity);
            Add(p.X); Add(p.Y); Add(p.Z); Add(q.X); Add(q.Y); Add(q.Z); Add(q.W); Add(v.X); Add(v.Y); Add(v.Z);
        }
        return h;
    }

    [Fact]
    public void Recorded_controls_replay_the_race_exactly_at_any_frame_rate()
    {
        // The race as a window plays it: keys held by the autopilot frame by frame, frames of 4 to 33 ms.
        var windowFrames = new Random(5);
        var live = Play(() => 1 / (30f + (float)windowFrames.NextDouble() * 210f), recorded: null);
        Assert.True(live.finishStep > live.startStep, "the player finished");
        Assert.Equal(4, live.finishOrder.Count);
        Assert.Contains(live.controls.Values, c => c.Reset);
        Assert.Contains(live.controls.Values, c => c.Power != 0);

        var ragged = new Random(11);
        var patterns = new (string name, Func<float> frame)[]
        {
            ("60 Hz", () => 1 / 60f),
            ("144 Hz", () => 1 / 144f),
            ("ragged 30-240 Hz", () => 1 / (30f + (float)ragged.NextDouble() * 210f)),
        };
        foreach (var (name, frame) in patterns)
        {
            var replay = Play(frame, live);
            Assert.True(replay.finishStep == live.finishStep, $"{name}: the player finished at step {replay.finishStep}, live at {live.finishStep}");
            Assert.Equal(live.finishOrder, replay.finishOrder);
            int first = Enumerable.Range(0, live.poses.Count).FirstOrDefault(i => live.poses[i] != replay.poses[i], -1);
            Assert.True(first < 0, $"{name}: the poses part at physics step {first + 1}");
        }
    }
}
