using LapRacer.Engine;
using LapRacer.Vehicles;

namespace LapRacer.Game.Tests;

/// <summary>
/// A race does not depend on how frames fall: the player's controls recorded step by step from a keyboard-driven
/// race, played back at other frame rates, steady or ragged, give that race again, to the bit at every physics
/// step, with the same finish order and times.
/// </summary>
public class FrameRateTests
{
    /// <summary>START is pressed in this physics step, after the cinematic, whatever the frame rate.</summary>
    const long StartStep = 600;

    sealed class Outcome
    {
        public readonly List<ulong> poses = new();
        public readonly Dictionary<long, DriverControls> controls = new();
        /// <summary>The results' ranking: each car with its laps, checkpoints and distance to the next one, and its race time when it finished.</summary>
        public List<string> finishOrder = new();
        public long finishStep = -1;
    }

    /// <summary>Presses a button from inside a physics step, so the press lands on the same step at any frame rate.</summary>
    sealed class PressAtStep : Behaviour
    {
        public long step;
        public string button = "";
        public override void FixedUpdate()
        {
            if (GameHost.Current.Clock.fixedStepCount == step) GameHost.Current.Ui.Click(button);
        }
    }

    sealed class Playback(Dictionary<long, DriverControls> recorded) : IDriverControlSource
    {
        public DriverControls ControlsFor(long step) => recorded.GetValueOrDefault(step);
    }

    /// <summary>
    /// Plays Map1 with three AI cars: driven live by the autopilot's keys (with one reset) when
    /// <paramref name="recorded"/> is null, otherwise by those controls; frames from <paramref name="frames"/>.
    /// </summary>
    static Outcome Play(Func<float> frames, Dictionary<long, DriverControls>? recorded, long endStep)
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
        var press = manager.gameObject.AddComponent<PressAtStep>();
        press.step = StartStep;
        press.button = RaceHudNames.StartRaceButton;
        if (recorded is not null) input.source = new Playback(recorded);
        input.Sampled += (step, c) => outcome.controls[step] = c;
        EventManager.OnGameFinishEvent += () => outcome.finishStep = host.Clock.fixedStepCount;
        EventManager.PrepareResults += (ref List<PlayerDataForPositionSystem> ranked) => outcome.finishOrder = ranked
            .Select(p => $"{p.playerID} laps {p.lapCount} points {p.wayPointCount} at {p.distanceCovered:R} time {clock.FinishTime(p.playerID):R}").ToList();
        host.FixedStepEnded += () => outcome.poses.Add(PoseHash(EngineObject.FindObjectsOfType<RigidBody>()));

        var pilot = new Autopilot(host, manager.waypointsContainer!);
        long resetAt = StartStep + 1500;
        // The live race runs to a second after the player's finish, a replay as far as the live race ran.
        bool Done() => recorded is null ? outcome.finishStep >= 0 && host.Clock.fixedStepCount >= outcome.finishStep + 50 : host.Clock.fixedStepCount >= endStep;
        while (!Done())
        {
            if (host.Clock.fixedStepCount > 10 * 60 * 50) throw new InvalidOperationException("the race did not finish");
            if (recorded is null && clock.Started)
            {
                pilot.Drive(car);
                // One reset, pressed between frames as a player would.
                if (host.Clock.fixedStepCount >= resetAt && resetAt > 0)
                {
                    host.Input.Tap(Key.R);
                    resetAt = -1;
                }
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
        // The race as played: keys held by the autopilot frame by frame, at 50 frames a second.
        var live = Play(() => 0.02f, recorded: null, endStep: 0);
        Assert.True(live.finishStep > StartStep, "the player finished");
        Assert.Equal(4, live.finishOrder.Count);
        Assert.Contains(live.controls.Values, c => c.Reset);
        long end = live.poses.Count;

        var ragged = new Random(11);
        var patterns = new (string name, Func<float> frame)[]
        {
            ("60 Hz", () => 1 / 60f),
            ("144 Hz", () => 1 / 144f),
            ("ragged 30-240 Hz", () => 1 / (30f + (float)ragged.NextDouble() * 210f)),
        };
        foreach (var (name, frame) in patterns)
        {
            var replay = Play(frame, live.controls, end);
            Assert.True(replay.finishStep == live.finishStep, $"{name}: the player finished at step {replay.finishStep}, live at {live.finishStep}");
            Assert.Equal(live.finishOrder, replay.finishOrder);
            int steps = (int)Math.Min(end, replay.poses.Count);
            int first = Enumerable.Range(0, steps).FirstOrDefault(i => live.poses[i] != replay.poses[i], -1);
            Assert.True(first < 0, $"{name}: the poses part at physics step {first + 1}");
        }
    }
}
