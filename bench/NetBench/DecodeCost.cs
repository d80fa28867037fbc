using System.Diagnostics;
using LapRacer.Net;
using LapRacer.Net.Protocol;

namespace NetBench;

/// <summary>
/// What decoding costs on the relay path: the messages a server reads, checks and relays (a chat event, an RPC, a
/// car state's header) and what the client reads back (the event notice and its payload, a batch of car states).
/// Nanoseconds per message, best of a few rounds.
/// </summary>
static class DecodeCost
{
    const int Iterations = 1_000_000, Rounds = 5;

    public static void Measure()
    {
        var chat = ValueCodec.EncodeValue(new[] { "Driver", "Nice overtake!", "ALL" });
        var raise = Wire.Encode(MessageKind.RaiseEvent, new RaiseEventMessage { Code = 1, Payload = chat, Receivers = ReceiverGroup.All, AddToRoomCache = true });
        var rpc = Wire.Encode(MessageKind.Rpc, new RpcMessage { ViewId = 10001, Method = "ChangeColor", Args = ValueCodec.EncodeArgs([3]), Target = RpcTarget.AllBuffered });
        var notice = Wire.Encode(MessageKind.Event, new EventMessage { Code = 1, Payload = chat, Sender = 2 });
        var state = Wire.EncodeState(MessageKind.State, 10001, 7, new byte[48]);
        var batch = new byte[1400];
        batch[0] = (byte)MessageKind.StateBatch;
        int length = 1;
        for (int i = 0; i < 3; i++) length = Wire.AppendToBatch(batch, length, state);
        var batchBytes = batch.AsSpan(0, length).ToArray();

        Report("server: RaiseEvent (chat)", () => Wire.Decode<RaiseEventMessage>(raise.AsSpan(1)) is not null);
        Report("server: Rpc", () => Wire.Decode<RpcMessage>(rpc.AsSpan(1)) is not null);
        Report("server: State header", () => Wire.StateViewId(state) == 10001);
        Report("client: Event notice", () => Wire.Decode<EventMessage>(notice.AsSpan(1)) is { } m && ValueCodec.TryDecodeValue(m.Payload, out _));
        Report("client: StateBatch of 3", () =>
        {
            int n = 0;
            for (int at = 1; Wire.NextBatchedState(batchBytes, ref at, out _, out _, out _);) n++;
            return n == 3;
        });
    }

    static void Report(string what, Func<bool> decode)
    {
        double best = double.MaxValue;
        for (int round = 0; round < Rounds; round++)
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < Iterations; i++)
                if (!decode()) throw new InvalidOperationException($"{what} did not decode");
            best = Math.Min(best, Stopwatch.GetElapsedTime(t0).TotalNanoseconds / Iterations);
        }
        Console.WriteLine($"decode {what}: {best:F0} ns");
    }
}
