using LapRacer.Game.Replays;

namespace LapRacer.Game.Tests;

/// <summary>
/// Files made to hurt the reader: a count or length header no bytes back, and step counts that runs make cheap to
/// claim. Each is refused with its reason before the reader allocates for it.
/// </summary>
public class HostileReplayTests
{
    // A time trial's header on track 0, three laps, no name, then what a row puts after it: numbers as the file
    // writes them, a complemented one as a single raw byte.
    static byte[] File(params int[] tail)
    {
        var b = new List<byte>("LRRP"u8.ToArray()) { 1, 0 };
        b.AddRange(BitConverter.GetBytes(SimulationVersion.Current));
        b.Add((byte)ReplayKind.TimeTrial);
        foreach (var v in new[] { 0, 0, 3, 0, 0 }.Concat(tail))
            if (v < 0) b.Add((byte)~v);
            else for (uint u = (uint)v; ; u >>= 7)
            {
                if (u < 0x80) { b.Add((byte)u); break; }
                b.Add((byte)(u | 0x80));
            }
        return [.. b];
    }

    // One run of steps with control, throttle and brake released: 0xF0 is "control, length past 7", the rest follows.
    const int LongRun = ~0xF0;
    static readonly int Hour = ReplayCodec.MaxSteps;

    public static TheoryData<string, byte[], string> Hostile => new()
    {
        // drivers, car, steps, start + 1, checkpoint count...
        { "100,000 checkpoints in a few bytes", File(1, 0, 500, 1, 100_000), "checkpoint count (100000) is more than its bytes hold" },
        { "100,000 laps in a few bytes", File(1, 0, 500, 1, 0, 100_000), "lap count (100000) is more than its bytes hold" },
        { "10,000 resets and none after it", File(1, 0, 500, 1, 0, 0, 10_000, 0, 0), "reset count (10000) is more than its bytes hold" },
        // An hour of one held control is five bytes of runs; its 721 keyframes would be 45 KB, and the file ends.
        { "an hour of keyframes after one run", File(1, 0, Hour, 1, 0, 0, 0, LongRun, Hour - 8, 721), "keyframe count (721) is more than its bytes hold" },
        // Eight drivers of an hour each would be eight hours of steps to hold; the second has none of the hour left.
        { "eight drivers of an hour each", File(8, 0, Hour, 1, 0, 0, 0, LongRun, Hour - 8, 0, 0, Hour), $"step count ({Hour}) is out of range" },
    };

    [Theory, MemberData(nameof(Hostile))]
    public void A_header_its_bytes_cannot_back_is_refused_before_anything_is_allocated_for_it(string what, byte[] file, string reason)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<ReplayFormatException>(() => ReplayCodec.Read(file));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(e.Message.Contains(reason), $"{what}: {e.Message}");
        // An hour of one driver's steps is what a few bytes may honestly hold; nothing more.
        Assert.True(allocated < 24L * Hour + (1 << 20), $"{what}: {allocated} bytes allocated");
    }

    [Fact]
    public void An_hour_of_held_controls_is_a_file_of_a_few_bytes_and_reads()
    {
        var file = ReplayCodec.Read(File(1, 0, Hour, 1, 0, 0, 0, LongRun, Hour - 8, 0));
        Assert.Equal(Hour, file.Drivers[0].Steps.Count);
    }
}
