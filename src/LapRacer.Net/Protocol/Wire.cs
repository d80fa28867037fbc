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
    public static ushort StateSequence(ReadOnlySpan<byte> datagram) => BinaryPrimitives.ReadUInt16LittleEndian(datagram[5..]);
}
