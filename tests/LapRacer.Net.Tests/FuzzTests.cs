/*
 * Floods a loopback server with random and mutated traffic, then checks that the four players are
 * still in their room, that car state still flows and that managed memory has not grown much. Each
 * round sends a batch of raw UDP datagrams, then mutated messages from a connected peer in the
 * fifth seat, then one step of normal play. SeedMessages supplies well-formed messages and Mutate
 * damages copies of them, so part of the traffic gets past the first parsing checks. Server,
 * players and noise share one process, so the memory figure covers them all.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using LapRacer.Engine;
using LapRacer.Net.Protocol;
using LiteNetLib;

namespace LapRacer.Net.Tests;

/// <summary>Garbage at a running server while a room of four plays on.</summary>
public class FuzzTests
{
    const int Datagrams = 1_000_000;
    /// <summary>
    /// The loop stops at whichever limit comes first. Running out of time fails the test, because
    /// the full datagram count is asserted afterwards.
    /// </summary>
    static readonly TimeSpan Budget = TimeSpan.FromSeconds(90);

    [Fact]
    public void A_million_random_and_mutated_datagrams_leave_the_room_playing_and_memory_flat()
    {
        using var host = CarStub.HostWithCar();
        using var net = new Loopback();
        // One seat is left for a peer that sends garbage from inside the room.
        var players = Enumerable.Range(0, 4).Select(i => net.InRoom("Room4444", $"P{i}", maxPlayers: 5)).ToList();
        var cars = players.Select(p => p.Instantiate("Car", Vector3.Zero, Quaternion.Identity)!.GetComponent<NetView>()!).ToList();
        int states = 0;
        // All four clients' objects live in this one world, so 4 clients with 4 cars each make 16
        // views.
        net.Until(() => host.World.AllObjects.Count(o => o.GetComponent<NetView>() is not null) == 16, "every client has every car");
        // Only the copies of other players' cars are counted, 12 of the 16, so a counted state has
        // travelled through the server.
        foreach (var v in host.World.AllObjects.Select(o => o.GetComponent<NetView>()!).Where(v => v is not null && !v.IsMine))
            v.StateReceived += (_, _) => Interlocked.Increment(ref states);

        // Uses the view id of a real car, so unmutated parts of the RPC, destroy and state
        // messages point at an object that exists.
        var seeds = SeedMessages(cars[0].ViewID);
        // The fixed seed gives the same numbers on each run, but how they are spent also depends
        // on when the insider is connected.
        var rng = new Random(1234);
        long memoryBefore = 0;
        int sent = 0, appMessages = 0;
        var watch = Stopwatch.StartNew();
        using (var noise = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0)))
        {
            var target = new IPEndPoint(IPAddress.Loopback, net.Server.Port);
            RawPeer? insider = null;
            try
            {
                var buffer = new byte[512];
                for (int round = 0; sent < Datagrams && watch.Elapsed < Budget; round++)
                {
                    // Transport-level noise: random bytes, and real message shapes with bytes flipped or cut.
                    for (int i = 0; i < 2000 && sent < Datagrams; i++, sent++)
                    {
                        int len;
                        if ((i & 1) == 0)
                        {
                            len = rng.Next(1, 300);
                            rng.NextBytes(buffer.AsSpan(0, len));
                        }
                        else
                        {
                            var seed = seeds[rng.Next(seeds.Count)];
                            // One byte longer than the seed, to make room for the leading kind
                            // byte, and capped at the 512-byte buffer; a seed over 511 bytes loses
                            // its tail.
                            len = Math.Min(seed.Length + 1, buffer.Length);
                            buffer[0] = (byte)rng.Next(0, 32); // a transport packet kind
                            seed.AsSpan(0, len - 1).CopyTo(buffer.AsSpan(1));
                            Mutate(buffer.AsSpan(0, len), rng);
                            len = rng.Next(1, len + 1);
                        }
                        noise.Send(buffer, len, target);
                    }
                    // Message-level noise from a connected peer inside the room; it is dropped after enough garbage,
                    // then comes back.
                    if (insider is null || insider.Disconnect is not null)
                    {
                        insider?.Dispose();
                        insider = new RawPeer(net.Server.Port, RawPeer.Hello("Noise"));
                        insider.SendRaw(Wire.Encode(MessageKind.JoinRoom, new JoinRoomMessage { Name = "Room4444" }));
                    }
                    // Connecting takes time, so rounds that find the peer not yet connected send
                    // no message-level noise and the flood goes on.
                    if (insider.Peer?.ConnectionState == ConnectionState.Connected)
                        for (int i = 0; i < 20; i++, appMessages++)
                        {
                            // Mutate writes in place, so it gets a clone; otherwise the damage
                            // would build up in the seeds until they no longer resembled messages.
                            var m = (byte[])seeds[rng.Next(seeds.Count)].Clone();
                            Mutate(m, rng);
                            insider.SendRaw(m.AsSpan(0, rng.Next(1, m.Length + 1)).ToArray(), (i & 1) == 0 ? DeliveryMethod.Unreliable : DeliveryMethod.ReliableOrdered);
                        }
                    // The room plays on meanwhile.
                    foreach (var car in cars) car.SendState(new byte[48]);
                    host.Step(0.02f);
                    foreach (var p in players) p.Service();
                    // The baseline is taken after 21 rounds of 2000, or 42,000 datagrams, so
                    // buffers and pools filled during warm-up do not count as growth.
                    if (round == 20) memoryBefore = Memory();
                }
            }
            finally { insider?.Dispose(); }
        }
        Assert.Equal(Datagrams, sent);

        net.Settle();
        Assert.All(players, p => Assert.True(p.InRoom));
        // At least four, not exactly four, because the noisy peer may still hold the fifth seat.
        Assert.All(players, p => Assert.True(p.CurrentRoom!.Players.Values.Count(x => !x.IsInactive) >= 4));
        int before = Volatile.Read(ref states);
        foreach (var car in cars) car.SendState(new byte[48]);
        net.Until(() => { host.Step(0.02f); return Volatile.Read(ref states) > before; }, "state still flows");
        var mb = (Memory() - memoryBefore) / (1024.0 * 1024.0);
        Console.WriteLine($"fuzz: {sent} datagrams and {appMessages} mutated messages in {watch.Elapsed.TotalSeconds:F1} s; managed memory change {mb:F1} MB");
        Assert.True(mb < 64, $"managed memory grew by {mb:F1} MB");
    }

    static long Memory()
    {
        // The first collection finds objects with finalizers, the wait lets those run, and the
        // second collection frees what they were holding.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }

    static void Mutate(Span<byte> bytes, Random rng)
    {
        // Overwrites one to three bytes. A position can be drawn twice or get its old value back,
        // so a message may come through unchanged. The span must not be empty, or the indexing
        // throws.
        int flips = rng.Next(1, 4);
        for (int i = 0; i < flips; i++) bytes[rng.Next(bytes.Length)] = (byte)rng.Next(256);
    }

    /// <summary>One valid message of each kind a client sends, to mutate.</summary>
    static List<byte[]> SeedMessages(int viewId)
    {
        var table = new Dictionary<string, object?> { ["PR"] = true, ["Room4444Finish"] = 81.5f };
        return
        [
            Wire.Encode(MessageKind.CreateRoom, new CreateRoomMessage { Name = "Room1", MaxPlayers = 4, IsOpen = true, IsVisible = true, Properties = table }),
            Wire.Encode(MessageKind.JoinRoom, new JoinRoomMessage { Name = "Room4444", Properties = table }),
            Wire.Encode(MessageKind.JoinRandom, new JoinRandomMessage { Properties = table }),
            Wire.Encode(MessageKind.SetProperties, new SetPropertiesMessage { Actor = 5, Table = table }),
            Wire.Encode(MessageKind.SetRoomFlags, new RoomFlagsMessage { IsOpen = false }),
            Wire.Encode(MessageKind.RaiseEvent, new RaiseEventMessage { Code = 1, Payload = ValueCodec.EncodeValue(new[] { "a", "b", "ALL" }), Receivers = ReceiverGroup.All, AddToRoomCache = true }),
            Wire.Encode(MessageKind.Rpc, new RpcMessage { ViewId = viewId, Method = "ChangeColor", Args = ValueCodec.EncodeArgs([3]), Target = RpcTarget.AllBuffered }),
            Wire.Encode(MessageKind.Instantiate, new InstantiateMessage { ViewId = 50001, Template = "Car", Pose = [0, 0, 0, 0, 0, 0, 1] }),
            Wire.Encode(MessageKind.Destroy, new DestroyMessage { ViewId = viewId }),
            Wire.Encode(MessageKind.LoadScene, new LoadSceneMessage { Scene = 2 }),
            Wire.Encode(MessageKind.SetNickName, new NickNameMessage { NickName = "Fuzz" }),
            Wire.EncodeState(MessageKind.State, viewId, 7, new byte[48]),
        ];
    }
}
