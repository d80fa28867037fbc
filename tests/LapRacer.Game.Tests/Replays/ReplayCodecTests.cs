/*
 * Writes sample replays with ReplayCodec.Write and checks what ReplayCodec.Read makes of the
 * bytes. Sample and OfflineRace build valid replays, and each test either compares the copy read
 * back or spoils one thing, in the replay before writing or in the bytes after it. A refusal must
 * be a ReplayFormatException, and most tests also check its message, so that the right check did
 * the refusing. The two random tests accept either a refusal or a successful read, and fail on any
 * other exception.
 */
using System.Buffers.Binary;
using System.Numerics;
using LapRacer.Game.Replays;
using LapRacer.Vehicles;

namespace LapRacer.Game.Tests;

/// <summary>The replay file reads back what was written and refuses, with its reason, whatever it cannot play.</summary>
public class ReplayCodecTests
{
    /// <summary>
    /// A valid time trial of 550 steps: 150 idle on the grid, then 400 with control, with extra
    /// steps added at the end. StartStep is the first step with control, and the checkpoints, laps
    /// and resets lie between it and step 550, so a test can push one mark out and leave the rest
    /// good.
    /// </summary>
    static ReplayFile Sample(params StepControls[] extra)
    {
        var steps = new List<StepControls>();
        steps.AddRange(Enumerable.Repeat(StepControls.Idle, 150));
        for (int i = 0; i < 400; i++) steps.Add(new StepControls(1f, 0f, MathF.Sin(i * 0.05f), i % 97 == 0 ? 1f : 0f, true));
        steps.AddRange(extra);
        // The seed is negative and the name has a letter that takes two bytes in UTF-8, so sign
        // and text length are tried as well.
        return new ReplayFile
        {
            Seed = -123456789,
            Map = 1,
            Laps = 3,
            HandlingPreset = 2,
            PlayerName = "Zoë",
            Drivers = [new ReplayDriver
            {
                Car = 2,
                Steps = steps,
                StartStep = 150,
                Checkpoints = [200, 260, 330],
                LapSteps = [300, 420, 540],
                Resets = [new ReplayReset(250, new Vector3(1, 2, 3), Quaternion.Normalize(new Quaternion(0, 0.3f, 0, 1)), false), new ReplayReset(251, Vector3.One, Quaternion.Identity, true)],
            }],
        };
    }

    /// <summary>
    /// Record equality compares lists by reference, so the drivers are blanked on both sides and
    /// their lists compared item by item. Only the first driver is compared, and not its Powers; a
    /// replay with a Race needs that set to null first, as it holds a list too.
    /// </summary>
    static void AssertSame(ReplayFile a, ReplayFile b)
    {
        Assert.Equal(a with { Drivers = [] }, b with { Drivers = [] });
        var (x, y) = (a.Drivers[0], b.Drivers[0]);
        Assert.Equal(x.Car, y.Car);
        Assert.Equal(x.Steps, y.Steps);
        Assert.Equal(x.Resets, y.Resets);
        Assert.Equal(x.StartStep, y.StartStep);
        Assert.Equal(x.Checkpoints, y.Checkpoints);
        Assert.Equal(x.LapSteps, y.LapSteps);
    }

    [Fact]
    public void A_replay_reads_back_as_written_with_every_control_at_its_limits()
    {
        // Besides the ends of each range, this tries the smallest steps away from zero: 1/255 for
        // a byte and -1/127 for a signed byte. Values between those steps could not come back
        // exactly.
        var replay = Sample(new StepControls(1f, 1f, -1f, 1f, true), new StepControls(0f, 0f, 1f, 0f, true), new StepControls(1f / 255f, 0f, -1f / 127f, 0f, true));
        AssertSame(replay, ReplayCodec.Read(ReplayCodec.Write(replay)));
    }

    [Fact]
    public void Runs_of_equal_steps_keep_a_minute_of_driving_to_a_few_kilobytes()
    {
        // With 400 steps that each change the steering, 4000 bytes allow about ten for each of
        // them; the 150 equal idle steps have to cost next to nothing.
        var bytes = ReplayCodec.Write(Sample());
        // 550 steps are 11 s; the steering changes every step of it.
        Assert.InRange(bytes.Length, 100, 4000);
    }

    /// <summary>
    /// Each row has a name, the damage and a part of the expected message. The format version is
    /// the two bytes at 4, after the magic, and the simulation version the four bytes at 6. The
    /// last row also leaves bytes after the end, so the size has to be checked before that.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damaged => new()
    {
        { "not a replay", b => "PNG!"u8.ToArray().Concat(b[4..]).ToArray(), "not a LapRacer replay" },
        { "empty", _ => [], "not a LapRacer replay" },
        { "cut short", b => b[..(b.Length / 2)], "ends too soon" },
        { "bytes after the end", b => [.. b, 0], "bytes after its end" },
        { "another format", b => Patch(b, 4, w => BinaryPrimitives.WriteUInt16LittleEndian(w, 9)), "format 9" },
        { "another simulation", b => Patch(b, 6, w => BinaryPrimitives.WriteInt32LittleEndian(w, SimulationVersion.Current + 1)), $"simulation version {SimulationVersion.Current + 1}" },
        { "over the size cap", b => [.. b, .. new byte[ReplayCodec.MaxFileBytes]], "no replay is larger" },
    };

    /// <summary>
    /// Changes a copy, so the caller's array stays good. The span handed to write begins at the
    /// given offset, so write puts its value at the span's start.
    /// </summary>
    static byte[] Patch(byte[] b, int at, Action<Span<byte>> write)
    {
        var copy = b.ToArray();
        write(copy.AsSpan(at));
        return copy;
    }

    [Theory, MemberData(nameof(Damaged))]
    public void A_damaged_or_foreign_file_is_refused_with_its_reason(string what, Func<byte[], byte[]> damage, string reason)
    {
        var e = Assert.Throws<ReplayFormatException>(() => ReplayCodec.Read(damage(ReplayCodec.Write(Sample()))));
        // Assert.True is used for its message, which names the row that failed and shows the
        // reason it got.
        Assert.True(e.Message.Contains(reason), $"{what}: {e.Message}");
    }

    [Fact]
    public void Controls_no_player_can_give_are_refused()
    {
        // The file ends with the last run's steering byte and the keyframe count: -128 is past full lock.
        var bytes = ReplayCodec.Write(Sample(new StepControls(0f, 0f, -1f, 0f, true)));
        // Makes sure the byte about to be changed is the steering: 0x81 is -127 as a signed byte,
        // full lock. If the file's layout changes, this fails instead of the test spoiling some
        // other byte.
        Assert.Equal(0x81, bytes[^2]);
        bytes[^2] = 0x80;
        Assert.Contains("no player can give", Assert.Throws<ReplayFormatException>(() => ReplayCodec.Read(bytes)).Message);
        // Without control the car idles, whatever a file says was pressed.
        var pressed = ReplayCodec.Write(Sample(new StepControls(1f, 0f, 0f, 0f, false)));
        // The file was written outside this lambda, so the writer let the step through and the
        // refusal is the reader's.
        Assert.Contains("no player can give", Assert.Throws<ReplayFormatException>(() => ReplayCodec.Read(pressed)).Message);
    }

    [Fact]
    public void The_other_simulation_version_is_named_in_the_refusal()
    {
        var e = Assert.Throws<ReplayFormatException>(() => ReplayCodec.Read(ReplayCodec.Write(Sample() with { SimulationVersion = 0 })));
        Assert.Contains("simulation version 0", e.Message);
        Assert.Contains($"version {SimulationVersion.Current}", e.Message);
    }

    [Fact]
    public void Marks_out_of_the_race_are_refused()
    {
        // The race runs from step 150 to 550: a checkpoint at 100 comes before the start, a lap at
        // 600 after the end, and a start of -1 before the first step.
        var driver = Sample().Drivers[0];
        foreach (var bad in new[] { driver with { Checkpoints = [100] }, driver with { LapSteps = [600] }, driver with { StartStep = -1 } })
            Assert.Throws<ReplayFormatException>(() => ReplayCodec.Read(ReplayCodec.Write(Sample() with { Drivers = [bad] })));
    }

    [Fact]
    public void Random_damage_never_gets_past_the_reader_as_anything_but_a_refusal()
    {
        var good = ReplayCodec.Write(Sample());
        // A fixed seed, so a failure comes back on the next run.
        var random = new Random(5);
        for (int i = 0; i < 3000; i++)
        {
            var bytes = good.ToArray();
            // Overwrites one to three bytes, as the upper bound of Next is exclusive. A byte may
            // get its old value or another valid one, which is why a read that succeeds is no
            // failure.
            for (int k = random.Next(1, 4); k > 0; k--) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
            try { ReplayCodec.Read(bytes); }
            catch (ReplayFormatException) { }
        }
    }

    /// <summary>
    /// Adds an offline race's set-up to Sample. By default the start press at 40 falls on the grid,
    /// and the powers at 170 and 260 and the repairs lie within the 550 steps. The second power
    /// follows 90 steps after the first, so moving power moves both.
    /// </summary>
    static ReplayFile OfflineRace(int startPress = 40, int power = 170) => Sample() with
    {
        Kind = ReplayKind.Race,
        Race = new ReplayRaceSetup { Opponents = 5, Difficulty = 3, Damage = true, StartPress = startPress, Repairs = [310, 480], Place = 2 },
        Drivers = [Sample().Drivers[0] with { Powers = [new ReplayPower(power, 1), new ReplayPower(power + 90, 3)] }],
    };

    [Fact]
    public void An_offline_race_reads_back_with_its_set_up_presses_and_powers()
    {
        var race = OfflineRace();
        var back = ReplayCodec.Read(ReplayCodec.Write(race));
        // Race is compared on its own below because its Repairs is a list, and Powers because
        // AssertSame leaves it out.
        AssertSame(race with { Race = null }, back with { Race = null });
        Assert.Equal(race.Race! with { Repairs = [] }, back.Race! with { Repairs = [] });
        Assert.Equal(race.Race!.Repairs, back.Race!.Repairs);
        Assert.Equal(race.Drivers[0].Powers, back.Drivers[0].Powers);
        // A time trial's file has none of it, and stays as it was.
        Assert.Null(ReplayCodec.Read(ReplayCodec.Write(Sample())).Race);
    }

    [Fact]
    public void Presses_and_powers_past_the_race_are_refused()
    {
        // Steps count from 0 to 549, so a power at 550 is the first one past the end; the start
        // press is tried at 551.
        int steps = Sample().Drivers[0].Steps.Count;
        Assert.Contains("after its end", Assert.Throws<ReplayFormatException>(() => ReplayCodec.Read(ReplayCodec.Write(OfflineRace(startPress: steps + 1)))).Message);
        Assert.Contains("after the replay's end", Assert.Throws<ReplayFormatException>(() => ReplayCodec.Read(ReplayCodec.Write(OfflineRace(power: steps)))).Message);
    }

    [Fact]
    public void Random_damage_to_an_offline_race_never_gets_past_the_reader_as_anything_but_a_refusal()
    {
        // The same trial on a file that also holds the set-up, repairs and powers, which the time
        // trial above does not reach.
        var good = ReplayCodec.Write(OfflineRace());
        var random = new Random(6);
        for (int i = 0; i < 3000; i++)
        {
            var bytes = good.ToArray();
            for (int k = random.Next(1, 4); k > 0; k--) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
            try { ReplayCodec.Read(bytes); }
            catch (ReplayFormatException) { }
        }
    }
}
