using LapRacer.Net.Protocol;
using LapRacer.Vehicles;

namespace LapRacer.Fuzz;

/// <summary>
/// What each decoder must hold to on any input: it returns a message or nothing, never throws, and what it
/// returns can be written again and reads back.
/// </summary>
static class Targets
{
    public static readonly Dictionary<string, Action<byte[]>> All = new()
    {
        ["hello"] = Hello,
        ["client"] = data => Message(data, ClientMessage.Decode),
        ["server"] = data => Message(data, ServerMessage.Decode),
        ["state-batch"] = StateBatch,
        ["value"] = Value,
        ["replay"] = ReplayTargets.Replay,
        ["ghost"] = ReplayTargets.Ghost,
        ["board"] = ReplayTargets.Board,
    };

    /// <summary>What a server reads of a connect request, in the order it reads it.</summary>
    static void Hello(byte[] data)
    {
        if (HelloMessage.PeekVersion(data) is null) LegacyHandshake.PeekVersion(data);
        if (Wire.Decode<HelloMessage>(data) is { } hello) Check(Wire.Decode<HelloMessage>(Wire.EncodeBody(hello)));
    }

    static void Message(byte[] data, Func<MessageKind, ReadOnlySpan<byte>, object?> decode)
    {
        if (data.Length == 0) return;
        var kind = (MessageKind)data[0];
        if (decode(kind, data.AsSpan(1)) is not { } message) return;
        var w = new WireWriter();
        w.Byte((byte)kind);
        ((dynamic)message).Write(w);
        var again = w.ToArray();
        Check(decode(kind, again.AsSpan(1)));
    }

    /// <summary>A batch as the game reads it, each car state through the car's own reader.</summary>
    static void StateBatch(byte[] data)
    {
        for (int at = 1; Wire.NextBatchedState(data, ref at, out _, out _, out var payload);)
            if (VehicleNetState.TryRead(payload, out var state))
            {
                var bytes = new byte[VehicleNetState.Size];
                state.Write(bytes);
                Check(VehicleNetState.TryRead(bytes, out _) ? bytes : null);
            }
    }

    static void Value(byte[] data)
    {
        if (ValueCodec.TryDecodeValue(data, out var value)) Check(ValueCodec.TryDecodeValue(ValueCodec.EncodeValue(value), out _) ? data : null);
        if (ValueCodec.DecodeTable(data) is { } table) Check(ValueCodec.DecodeTable(ValueCodec.EncodeTable(table)));
    }

    static void Check(object? readBack)
    {
        if (readBack is null) throw new InvalidOperationException("a message that was read, written again, does not read back");
    }
}
