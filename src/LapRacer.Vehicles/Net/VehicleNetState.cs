using System.Buffers.Binary;
using System.Numerics;

namespace LapRacer.Vehicles;

/// <summary>
/// One car state as its owner sends it: the owner's clock, pose, velocities and what the driver is doing. Fixed
/// size on the wire with a leading version byte, so a peer of another build drops it instead of misreading it.
/// </summary>
public struct VehicleNetState
{
    public const byte Version = 1;
    public const int Size = 1 + 8 + 12 + 16 + 12 + 12 + 4 + 2 + 1 + 1;

    /// <summary>The owner's unscaled clock when the state was taken, seconds.</summary>
    public double time;
    public Vector3 position;
    public Quaternion rotation;
    public Vector3 velocity;
    /// <summary>Radians per second, world axes.</summary>
    public Vector3 angularVelocity;
    /// <summary>Throttle and steering -1..1, brake and handbrake 0..1 (sent to a precision of 1/127).</summary>
    public float throttle, brake, steer, handbrake;
    public float engineRPM;
    public int gear;
    /// <summary>The owner took control away (the car finished).</summary>
    public bool stopped;

    public readonly void Write(Span<byte> to)
    {
        if (to.Length < Size) throw new ArgumentException("buffer too small", nameof(to));
        to[0] = Version;
        BinaryPrimitives.WriteDoubleLittleEndian(to[1..], time);
        int at = 9;
        WriteVector(to, ref at, position);
        WriteFloat(to, ref at, rotation.X);
        WriteFloat(to, ref at, rotation.Y);
        WriteFloat(to, ref at, rotation.Z);
        WriteFloat(to, ref at, rotation.W);
        WriteVector(to, ref at, velocity);
        WriteVector(to, ref at, angularVelocity);
        to[at++] = (byte)Quantise(throttle);
        to[at++] = (byte)Quantise(brake);
        to[at++] = (byte)Quantise(steer);
        to[at++] = (byte)Quantise(handbrake);
        BinaryPrimitives.WriteUInt16LittleEndian(to[at..], (ushort)Math.Clamp(engineRPM, 0f, ushort.MaxValue));
        at += 2;
        to[at++] = (byte)(sbyte)Math.Clamp(gear, sbyte.MinValue, sbyte.MaxValue);
        to[at] = stopped ? (byte)1 : (byte)0;
    }

    /// <summary>Reads a state; false for a wrong size or version, or any value that is not a finite number.</summary>
    public static bool TryRead(ReadOnlySpan<byte> from, out VehicleNetState state)
    {
        state = default;
        if (from.Length != Size || from[0] != Version) return false;
        state.time = BinaryPrimitives.ReadDoubleLittleEndian(from[1..]);
        int at = 9;
        state.position = ReadVector(from, ref at);
        state.rotation = new Quaternion(ReadFloat(from, ref at), ReadFloat(from, ref at), ReadFloat(from, ref at), ReadFloat(from, ref at));
        state.velocity = ReadVector(from, ref at);
        state.angularVelocity = ReadVector(from, ref at);
        state.throttle = (sbyte)from[at++] / 127f;
        state.brake = (sbyte)from[at++] / 127f;
        state.steer = (sbyte)from[at++] / 127f;
        state.handbrake = (sbyte)from[at++] / 127f;
        state.engineRPM = BinaryPrimitives.ReadUInt16LittleEndian(from[at..]);
        at += 2;
        state.gear = (sbyte)from[at++];
        state.stopped = from[at] != 0;
        // A state from anyone who is not a car on a track (NaN, infinities, a car a thousand kilometres away, a clock
        // a century ahead that would hold back every later state) is not one.
        if (!(Math.Abs(state.time) <= MaxTime) || !Within(state.position, MaxCoordinate) || !Within(state.velocity, MaxSpeed)
            || !Within(state.angularVelocity, MaxSpeed)) return false;
        float norm = state.rotation.Length();
        if (!float.IsFinite(norm) || norm < 0.5f || norm > 1.5f) return false;
        state.rotation = Quaternion.Normalize(state.rotation);
        return true;
    }

    static sbyte Quantise(float v) => (sbyte)MathF.Round(Math.Clamp(float.IsFinite(v) ? v : 0f, -1f, 1f) * 127f);

    const double MaxTime = 1e7; // seconds: four months of play
    const float MaxCoordinate = 1e5f, MaxSpeed = 1000f;

    // False for NaN too.
    static bool Within(Vector3 v, float limit) => MathF.Abs(v.X) <= limit && MathF.Abs(v.Y) <= limit && MathF.Abs(v.Z) <= limit;

    static void WriteFloat(Span<byte> to, ref int at, float v)
    {
        BinaryPrimitives.WriteSingleLittleEndian(to[at..], v);
        at += 4;
    }

    static void WriteVector(Span<byte> to, ref int at, Vector3 v)
    {
        WriteFloat(to, ref at, v.X);
        WriteFloat(to, ref at, v.Y);
        WriteFloat(to, ref at, v.Z);
    }

    static float ReadFloat(ReadOnlySpan<byte> from, ref int at)
    {
        float v = BinaryPrimitives.ReadSingleLittleEndian(from[at..]);
        at += 4;
        return v;
    }

    static Vector3 ReadVector(ReadOnlySpan<byte> from, ref int at) => new(ReadFloat(from, ref at), ReadFloat(from, ref at), ReadFloat(from, ref at));
}
