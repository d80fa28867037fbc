/*
 * Checks how UserCarController and AIController turn trigger exits into laps, checkpoint counts,
 * labels and the end of a race. The constructor builds the position system, a half-lap line, a
 * finish line and three checkpoints that the position system also lists. A test creates its cars,
 * steps the host once, raises OnGameStartEvent with the lap total as first argument, and then
 * calls OnTriggerExit by hand, so no car has to drive. Two tests need no race: the difficulty
 * presets and the label's facing.
 */
using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Race;
using LapRacer.Game.Tracks;
using LapRacer.Vehicles;

namespace LapRacer.Game.Tests;

/// <summary>Lap and checkpoint logic of the two car kinds, with the lines and checkpoints as bare trigger boxes.</summary>
public class CarLapTests : IDisposable
{
    readonly TestHost t = new();
    readonly PlayerPositionSystem positions;
    readonly Collider middle, finish;
    readonly List<WayPoint> checkpoints = new();

    public CarLapTests()
    {
        positions = new GameObject("race").AddComponent<PlayerPositionSystem>();
        middle = Line(TrackTags.Middle);
        finish = Line(TrackTags.Finish);
        for (int i = 0; i < 3; i++)
        {
            var cp = Line(TrackTags.DirectionPoints).gameObject;
            cp.transform.position = new Vector3(0, 0, 10 * i);
            checkpoints.Add(cp.AddComponent<WayPoint>());
            positions.waypoints.Add(cp.transform);
        }
    }

    public void Dispose() => t.Dispose();

    static Collider Line(string tag)
    {
        var go = new GameObject(tag) { tag = tag };
        var box = go.AddComponent<BoxCollider>();
        box.isTrigger = true;
        return box;
    }

    static T Car<T>(byte id) where T : CarController, new()
    {
        var go = new GameObject("car" + id);
        // The vehicle goes on before the lap controller, so it is already on the object when the
        // controller is added.
        go.AddComponent<VehicleController>();
        var car = go.AddComponent<T>();
        car.playerID = id;
        return car;
    }

    /// <summary>
    /// Turns one letter of a test string into the collider being left: M is the half-lap line, F
    /// the finish, and a digit from 0 to 2 the checkpoint with that index.
    /// </summary>
    Collider Exit(char c) => c switch { 'M' => middle, 'F' => finish, _ => checkpoints[c - '0'].GetComponent<Collider>()! };

    /// <summary>
    /// A half-lap exit arms the finish line and a counted lap disarms it. In "FMF" the first F
    /// finds nothing armed, M arms it and the last F counts, giving 1. In "MMF" arming twice still
    /// gives one lap, and in "MFMFF" the final F comes unarmed, so the total stays 2.
    /// </summary>
    [Theory]
    [InlineData("F", 0)]
    [InlineData("MF", 1)]
    [InlineData("MFF", 1)]
    [InlineData("FMF", 1)]
    [InlineData("MMF", 1)]
    [InlineData("MFMF", 2)]
    [InlineData("MFMFF", 2)]
    public void Laps_count_only_at_a_finish_exit_after_a_half_lap_exit(string exits, int laps)
    {
        var player = Car<UserCarController>(0);
        var ai = Car<AIController>(1);
        t.Step();
        // Five laps are more than any row completes, so the race cannot end partway through a row.
        EventManager.OnGameStartEvent?.Invoke(5, 2);
        foreach (var c in exits)
        {
            player.OnTriggerExit(Exit(c));
            ai.OnTriggerExit(Exit(c));
        }
        Assert.Equal(laps, player.lapCount);
        Assert.Equal(laps, ai.lapCount);
    }

    [Fact]
    public void The_players_last_lap_ends_the_race_in_order_and_the_lap_text_counts_up()
    {
        var player = Car<UserCarController>(0);
        var lapText = new GameObject("lap").AddComponent<Text>();
        player.lapText = lapText;
        t.Step();
        var order = new List<string>();
        // All three handlers write to one list, so the assertion covers the order between the
        // events as well as how often each is raised.
        EventManager.OnLapFinishEvent += () => order.Add("lap");
        EventManager.OnGameFinishEvent += () => order.Add("finish");
        EventManager.OnShowFinishCinematics += () => order.Add("cinematics");

        EventManager.OnGameStartEvent?.Invoke(3, 4);
        Assert.True(player.carController!.canControl);
        var seen = new List<string> { lapText.text };
        for (int lap = 0; lap < 3; lap++)
        {
            player.OnTriggerExit(middle);
            player.OnTriggerExit(finish);
            seen.Add(lapText.text);
        }

        // The text shows completed laps plus one, and it is also refreshed after the last lap,
        // hence 4/3 once three laps are done.
        Assert.Equal(["Laps 1/3", "Laps 2/3", "Laps 3/3", "Laps 4/3"], seen);
        Assert.Equal(["lap", "lap", "lap", "finish", "cinematics"], order);
        Assert.False(player.carController.canControl);
    }

    [Fact]
    public void A_checkpoint_is_reported_once_per_lap_for_each_car()
    {
        var player = Car<UserCarController>(0);
        var ai = Car<AIController>(1);
        t.Step();
        EventManager.OnGameStartEvent?.Invoke(5, 2);
        var playerRecord = positions.playersDataForPositions.Single(p => p.playerID == 0);
        var aiRecord = positions.playersDataForPositions.Single(p => p.playerID == 1);

        // Two different checkpoints, each left twice: the repeats are ignored, so the count is 2
        // and not 4. Both cars use the same checkpoints, so a mark kept on the checkpoint for
        // everyone would starve the second car.
        foreach (var c in "1010")
        {
            player.OnTriggerExit(Exit(c));
            ai.OnTriggerExit(Exit(c));
        }
        Assert.Equal(2, playerRecord.wayPointCount);
        Assert.Equal(2, aiRecord.wayPointCount);

        // Each car's own lap clears its marks; then the checkpoints count again.
        player.OnTriggerExit(middle); player.OnTriggerExit(finish);
        ai.OnTriggerExit(middle); ai.OnTriggerExit(finish);
        Assert.Equal(0, playerRecord.wayPointCount);
        player.OnTriggerExit(Exit('1'));
        ai.OnTriggerExit(Exit('1'));
        Assert.Equal(1, playerRecord.wayPointCount);
        Assert.Equal(1, aiRecord.wayPointCount);
    }

    [Fact]
    public void An_AI_label_shows_from_its_first_checkpoint_and_the_players_never_does()
    {
        var player = Car<UserCarController>(0);
        var ai = Car<AIController>(1);
        ai.SetPlayerNameandDifficulty("Zara", 1);
        t.Step();
        Assert.False(ai.playerPositionUI!.activeSelf);
        Assert.False(player.playerPositionUI!.activeSelf);
        EventManager.OnGameStartEvent?.Invoke(2, 2);

        // The half-lap line is a trigger too but not a checkpoint, so leaving it must not reveal
        // the label.
        ai.OnTriggerExit(middle);
        Assert.False(ai.playerPositionUI.activeSelf);
        ai.OnTriggerExit(Exit('0'));
        player.OnTriggerExit(Exit('0'));
        Assert.True(ai.playerPositionUI.activeSelf);
        Assert.Equal("Zara", ai.positionNameText!.text);
        Assert.False(player.playerPositionUI.activeSelf);

        EventManager.OnPositionUpdateEvent?.Invoke();
        // Either place is accepted, since this test is only about the label receiving a number
        // from the update.
        Assert.Matches("^[12]$", ai.positionUIText!.text);
    }

    [Fact]
    public void An_AI_car_stops_after_its_own_last_lap()
    {
        var ai = Car<AIController>(1);
        // The driver joins after the controller but before the step and the start event, so the
        // controller has to find it later than its own creation.
        var driver = ai.gameObject.AddComponent<AIDriver>();
        t.Step();
        // With a total of one lap, a single half-lap and finish pair is the whole race for this
        // car.
        EventManager.OnGameStartEvent?.Invoke(1, 2);
        Assert.True(ai.carController!.canControl);
        int lapsTold = 0;
        EventManager.OnAILapCompleted += id => lapsTold += id == 1 ? 1 : 0;

        ai.OnTriggerExit(middle);
        ai.OnTriggerExit(finish);

        Assert.Equal(1, lapsTold);
        Assert.False(ai.carController.canControl);
        Assert.True(driver.isStopped);
    }

    /// <summary>
    /// The bounds are inclusive. Levels 4 and 0 share one set of wide ranges, so a level outside 1
    /// to 3 still gets usable values.
    /// </summary>
    [Theory]
    [InlineData(1, 380, 399, 160, 179, 3300, 3699)]
    [InlineData(2, 450, 499, 190, 229, 4000, 4299)]
    [InlineData(3, 670, 749, 390, 419, 5300, 5499)]
    [InlineData(4, 430, 749, 240, 419, 3300, 5499)]
    [InlineData(0, 430, 749, 240, 419, 3300, 5499)]
    public void Difficulty_presets_draw_within_their_ranges(int level, int t0, int t1, int s0, int s1, int b0, int b1)
    {
        // One draw could land inside the range by chance, so each level is drawn 40 times, each on
        // a new car.
        for (int i = 0; i < 40; i++)
        {
            var ai = Car<AIController>(1);
            ai.SetPlayerNameandDifficulty("x", level);
            var vc = ai.vehicleController!;
            Assert.InRange(vc.maximumEngineTorque, t0, t1);
            Assert.InRange(vc.maximumSpeed, s0, s1);
            Assert.InRange(vc.brakeTorque, b0, b1);
            // The speed must be a whole number, which a range check alone would not notice.
            Assert.Equal(MathF.Round(vc.maximumSpeed), vc.maximumSpeed);
        }
    }

    [Fact]
    public void The_label_turns_to_face_the_camera_unmirrored()
    {
        var cam = new GameObject("cam") { tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(10, 1.8f, 0);
        var ai = Car<AIController>(1);
        t.Step();
        t.Step();
        // A text reads right from a viewer looking along its forward: the camera must be behind it.
        var label = ai.playerPositionUI!.transform;
        // The offset to the camera is not normalised, so the product is in metres: with the camera
        // 10 m behind the text it is near -10.
        Assert.True(Vector3.Dot(label.forward, cam.transform.position - label.position) < -0.9f);
        // 10 m away it is drawn at half size, keeping the on-screen size it has at 20 m.
        Assert.Equal(0.5f, label.localScale.X, 3);
    }
}
