using System.Buffers.Binary;
using System.Numerics;

namespace LapRacer.Net.Protocol;

/// <summary>A message with its own layout: written by <see cref="Write"/>, read back, bounds-checked, by <see cref="Read"/>.</summary>
internal interface IWireMessage<TSelf> where TSelf : class, IWireMessage<TSelf>
{
    void Write(WireWriter w);

    /// <summary>Reads the members in the order <see cref="Write"/> wrote them; anything out of place fails the reader.</summary>
    static abstract TSelf Read(ref WireReader r);
}

/// <summary>Frames messages as one kind byte followed by the message's own body; decoding never throws.</summary>
internal static class Wire
{
    /// <summary>Longest name on the wire (room, nick, template, method, region, host), in UTF-8 bytes.</summary>
    public const int MaxNameBytes = 256;

    /// <summary>Longest text a person reads (a refusal, a failure), in UTF-8 bytes.</summary>
    public const int MaxTextBytes = 4096;

    /// <summary>Most players a room snapshot lists, and most objects.</summary>
    public const int MaxPlayers = byte.MaxValue, MaxObjects = 4096;

    /// <summary>Most rooms a room list holds.</summary>
    public const int MaxListedRooms = 32;

    /// <summary>A coordinate no track comes near; a pose beyond it is malformed.</summary>
    public const float MaxCoordinate = 1e6f;

    /// <summary>Bytes before the payload of a state datagram: kind, view id, sequence.</summary>
    public const int StateHeaderSize = 1 + 4 + 2;

    public static byte[] Encode<T>(MessageKind kind, T message) where T : class, IWireMessage<T>
    {
        var w = new WireWriter();
        w.Byte((byte)kind);
        message.Write(w);
        return w.ToArray();
    }

    public static byte[] Encode(MessageKind kind) => [(byte)kind];

    /// <summary>A message without its kind byte, where the context says what it is (a hello, a refusal of one).</summary>
    public static byte[] EncodeBody<T>(T message) where T : class, IWireMessage<T>
    {
        var w = new WireWriter();
        message.Write(w);
        return w.ToArray();
    }

    /// <summary>Reads a body; null when the bytes are not exactly one valid message of that type.</summary>
    public static T? Decode<T>(ReadOnlySpan<byte> body) where T : class, IWireMessage<T>
    {
        var r = new WireReader(body);
        var message = T.Read(ref r);
        return r.AtEnd ? message : null;
    }

    /// <summary>A position and a rotation: seven floats, finite, the position within <see cref="MaxCoordinate"/>.</summary>
    public static void WritePose(WireWriter w, float[] pose)
    {
        if (pose.Length != 7) throw new ArgumentException("A pose is a position and a rotation: seven numbers.", nameof(pose));
        foreach (var f in pose) w.Float(f);
    }

    public static float[] ReadPose(ref WireReader r)
    {
        var pose = new float[7];
        for (int i = 0; i < 7; i++) pose[i] = r.FiniteFloat();
        if (!IsSanePosition(new Vector3(pose[0], pose[1], pose[2]))) r.Fail();
        return pose;
    }

    /// <summary>Finite and within reach of any track.</summary>
    public static bool IsSanePosition(Vector3 p) =>
        float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)
        && MathF.Abs(p.X) <= MaxCoordinate && MathF.Abs(p.Y) <= MaxCoordinate && MathF.Abs(p.Z) <= MaxCoordinate;

    public static byte[] EncodeState(MessageKind kind, int viewId, ushort sequence, ReadOnlySpan<byte> state)
    {
        var bytes = new byte[StateHeaderSize + state.Length];
        bytes[0] = (byte)kind;
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(1), viewId);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(5), sequence);
        state.CopyTo(bytes.AsSpan(StateHeaderSize));
        return bytes;
    }

    /// <summary>The view id of a state datagram; the caller has checked it holds at least the header.</summary>
    public static int StateViewId(ReadOnlySpan<byte> datagram) => BinaryPrimitives.ReadInt32LittleEndian(datagram[1..]);

    /// <summary>Bytes a state adds to a batch besides its payload: a length, then the view id and sequence.</summary>
    public const int BatchedStateOverhead = 2 + StateHeaderSize - 1;

    /// <summary>Appends one car state (a State datagram as its sender sent it) to a batch; the caller keeps room for it.</summary>
    public static int AppendToBatch(Span<byte> batch, int length, ReadOnlySpan<byte> stateDatagram)
    {
        var entry = stateDatagram[1..];
        BinaryPrimitives.WriteUInt16LittleEndian(batch[length..], (ushort)entry.Length);
        entry.CopyTo(batch[(length + 2)..]);
        return length + 2 + entry.Length;
    }

    /// <summary>
    /// Reads the state at <paramref name="position"/> of a StateBatch datagram (kind byte, then per state a 16-bit
    /// length, view id, sequence and payload) and moves past it; false at the end or on a malformed entry.
    /// </summary>
    public static bool NextBatchedState(ReadOnlySpan<byte> batch, ref int position, out int viewId, out ushort sequence, out ReadOnlySpan<byte> payload)
    {
        viewId = 0;
        sequence = 0;
        payload = default;
        if (position < 1) position = 1;
        if (position > batch.Length || batch.Length - position < 2) return false;
        int length = BinaryPrimitives.ReadUInt16LittleEndian(batch[position..]);
        if (length < StateHeaderSize - 1 || batch.Length - position - 2 < length) return false;
        var entry = batch.Slice(position + 2, length);
        viewId = BinaryPrimitives.ReadInt32LittleEndian(entry);
        sequence = BinaryPrimitives.ReadUInt16LittleEndian(entry[4..]);
        payload = entry[6..];
        position += 2 + length;
        return true;
    }
}
