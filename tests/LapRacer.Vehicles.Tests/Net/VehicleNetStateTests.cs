/*
 * Checks the datagram form of VehicleNetState by writing a sample into a buffer of exactly Size
 * bytes and reading it back. One test compares the fields after a round trip. The other spoils a
 * valid datagram in one way per case and expects TryRead to return false.
 */
using System.Numerics;

namespace LapRacer.Vehicles.Tests;

public class VehicleNetStateTests
{
    /// <summary>
    /// Builds a new state on each read, so a test can't alter another's sample.
    /// </summary>
    static VehicleNetState Sample => new()
    {
        time = 1234.5678,
        position = new Vector3(1.5f, -2, 300),
        rotation = Quaternion.Normalize(new Quaternion(0.1f, 0.7f, 0, 0.7f)),
        velocity = new Vector3(40, 0, -3),
        angularVelocity = new Vector3(0, 0.5f, 0),
        throttle = 1, brake = 0.5f, steer = -0.25f, handbrake = 0,
        engineRPM = 6543, gear = 4, stopped = true,
    };

    [Fact]
    public void Round_trip_keeps_the_state()
    {
        var bytes = new byte[VehicleNetState.Size];
        Sample.Write(bytes);
        Assert.True(VehicleNetState.TryRead(bytes, out var read));
        var s = Sample;
        Assert.Equal((s.time, s.position, s.velocity, s.angularVelocity, s.engineRPM, s.gear, s.stopped),
            (read.time, read.position, read.velocity, read.angularVelocity, read.engineRPM, read.gear, read.stopped));
        // Compared by dot product because it nears 1 only when both unit quaternions match,
        // tolerating small rounding in the components.
        Assert.True(Quaternion.Dot(s.rotation, read.rotation) > 0.99999f);
        Assert.Equal(s.steer, read.steer, 2);
        Assert.Equal(s.brake, read.brake, 2);
    }

    /// <summary>
    /// The offsets follow the written layout: version at byte 0, time at 1, position at 9, rotation
    /// at 21, velocity at 37 and spin at 49. Each float takes 4 bytes, so 13 is position Y, 41
    /// velocity Y and 57 spin Z.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damaged => new()
    {
        { "short", b => b[..^1] },
        { "long", b => [.. b, 0] },
        { "other version", b => { b[0] = 99; return b; } },
        { "NaN position", b => { BitConverter.TryWriteBytes(b.AsSpan(9), float.NaN); return b; } },
        { "infinite time", b => { BitConverter.TryWriteBytes(b.AsSpan(1), double.PositiveInfinity); return b; } },
        { "zero rotation", b => { b.AsSpan(21, 16).Clear(); return b; } },
        { "position a thousand kilometres out", b => { BitConverter.TryWriteBytes(b.AsSpan(13), 1e9f); return b; } },
        { "time a century ahead", b => { BitConverter.TryWriteBytes(b.AsSpan(1), 3e9); return b; } },
        { "NaN time", b => { BitConverter.TryWriteBytes(b.AsSpan(1), double.NaN); return b; } },
        { "NaN velocity", b => { BitConverter.TryWriteBytes(b.AsSpan(37), float.NaN); return b; } },
        { "velocity past any car", b => { BitConverter.TryWriteBytes(b.AsSpan(41), -5e4f); return b; } },
        { "infinite spin", b => { BitConverter.TryWriteBytes(b.AsSpan(57), float.NegativeInfinity); return b; } },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Damaged_or_foreign_datagrams_are_refused(string what, Func<byte[], byte[]> damage)
    {
        // A fresh buffer for each case, since most of the damage functions change the array in
        // place.
        var bytes = new byte[VehicleNetState.Size];
        Sample.Write(bytes);
        Assert.False(VehicleNetState.TryRead(damage(bytes), out _), what);
    }
}
