using System.Buffers.Binary;
using MemoryPack;

namespace LapRacer.Net.Protocol;

/// <summary>Frames messages as one kind byte followed by the MemoryPack body; decoding never throws.</summary>
internal static class Wire
{
    /// <summary>Bytes before the payload of a state datagram: kind, view id, sequence.</summary>
    public const int StateHeaderSize = 1 + 4 + 2;

    public static byte[] Encode<T>(MessageKind kind, T message)
    {
        var body = MemoryPackSerializer.Serialize(message);
        var bytes = new byte[body.Length + 1];
        bytes[0] = (byte)kind;
        body.CopyTo(bytes, 1);
        return bytes;
    }

    public static byte[] Encode(MessageKind kind) => [(byte)kind];

    /// <summary>Reads a body; null when the bytes are not a valid message of that type.</summary>
    public static T? Decode<T>(ReadOnlySpan<byte> body) where T : class
    {
        try { return MemoryPackSerializer.Deserialize<T>(body); }
        catch (Exception e) when (e is MemoryPackSerializationException or ArgumentException or OverflowException
                                       or IndexOutOfRangeException or InvalidOperationException or OutOfMemoryException)
        {
            return null;
        }
    }

    public static byte[] EncodeState(MessageKind kind, int viewId, ushort sequence, ReadOnlySpan<byte> state)
    {
        var bytes = new byte[StateHeaderSize + state.Length];
        bytes[0] = (byte)kind;
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(1), viewId);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(5), sequence);
        state.CopyTo(bytes.AsSpan(StateHeaderSize));
        return bytes;
    }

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
        if (batch.Length - position < 2) return false;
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
