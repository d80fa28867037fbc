using System.Numerics;
using LapRacer.Net.Protocol;
using LapRacer.Net.Tests.Protocol;
using LiteNetLib;

namespace LapRacer.Net.Tests.Hostile;

/// <summary>
/// A game whose server turns hostile: whatever it sends, the game's client goes on or ends in the ordinary
/// disconnected state the game shows a notice for; it never throws into the game and never hangs.
/// </summary>
public class ClientSurvivalTests
{
    static readonly byte[][] RealNotices = WireTests.Messages().Select(row => (byte[])row[1]).Where(m => m[0] >= (byte)MessageKind.Welcome).ToArray();

    /// <summary>What the server sends once the game has been welcomed, message by message.</summary>
    public static TheoryData<string> Attacks() => new()
    {
        "random bytes",
        "string headers of 0x80000000 in every notice",
        "mutated real notices inside a room",
        "car-state batches of garbage and impossible cars",
    };

    [Theory]
    [MemberData(nameof(Attacks))]
    public void Whatever_the_server_sends_the_game_goes_on_or_is_told_it_is_disconnected(string attack)
    {
        using var host = CarStub.HostWithCar();
        using var server = new HostileServer();
        using var client = new NetClient(new NetSettings { Host = "127.0.0.1", Port = server.Port, FixedRegion = "asia" }, host);
        DisconnectCause? cause = null;
        client.Disconnected += c => cause = c;
        client.ConnectUsingSettings();
        Pump(client, host, () => server.HasClient);
        server.Welcome();
        Pump(client, host, () => client.IsConnectedAndReady);

        var rng = new Random(attack.Length);
        if (attack == "random bytes")
            for (int i = 0; i < 200; i++) server.Send(RandomBytes(rng));
        else if (attack.StartsWith("string headers"))
            foreach (var kind in RealNotices.Select(n => n[0]).Append((byte)MessageKind.LeftRoom))
                server.Send([kind, 0x80, 0x80, 0x80, 0x80, 0x08, 0x41, 0x41]);
        else
        {
            server.Send(Wire.Encode(MessageKind.JoinedRoom, new JoinedRoomMessage
            {
                Name = "Room4821", MaxPlayers = 4, IsOpen = true, LocalActor = 2, MasterActor = 1,
                Players = [new PlayerInfo { Actor = 1, NickName = "Host" }, new PlayerInfo { Actor = 2, NickName = "Victim" }],
                Objects = [new InstantiatedMessage { ViewId = 10001, Owner = 1, Template = "Car", Pose = [0, 0, 0, 0, 0, 0, 1] }],
            }));
            // The game asks to join before a room is sent, as it would.
            client.JoinRoom("Room4821");
            Pump(client, host, () => client.InRoom);
            if (attack.StartsWith("mutated"))
                for (int i = 0; i < 2000; i++)
                {
                    var m = (byte[])RealNotices[rng.Next(RealNotices.Length)].Clone();
                    for (int flips = rng.Next(1, 4); flips > 0; flips--) m[rng.Next(m.Length)] ^= (byte)(1 << rng.Next(8));
                    server.Send(m[..rng.Next(1, m.Length + 1)]);
                }
            else
                for (int i = 0; i < 200; i++) server.SendUnconnected(i % 2 == 0 ? [(byte)MessageKind.StateBatch, .. RandomBytes(rng)] : ImpossibleCars(rng));
        }
        // The game goes on running frames meanwhile: until it is told it is disconnected where nothing the server
        // sent could be used, a bounded number of them where some of it could.
        bool nothingUsable = attack is "random bytes" or "string headers of 0x80000000 in every notice";
        if (nothingUsable) Pump(client, host, () => cause is not null);
        for (int frame = 0; frame < 300 && cause is null; frame++)
        {
            client.Service();
            host.Step(0.02f);
            Thread.Sleep(2);
        }
        Console.WriteLine($"{attack}: {(cause is null ? "still connected" : $"disconnected ({cause}): {client.DisconnectMessage}")}");
        Assert.True(cause is null ? client.IsConnected : cause is DisconnectCause.DisconnectByServerLogic,
            $"{attack}: connected {client.IsConnected}, cause {cause}, message '{client.DisconnectMessage}'");
        if (nothingUsable)
        {
            Assert.Equal(DisconnectCause.DisconnectByServerLogic, cause);
            Assert.Equal("The server sent messages this game cannot read.", client.DisconnectMessage);
        }
    }

    [Fact]
    public void A_server_reaches_only_the_methods_marked_for_other_players()
    {
        using var host = CarStub.HostWithCar();
        using var server = new HostileServer();
        using var client = new NetClient(new NetSettings { Host = "127.0.0.1", Port = server.Port, FixedRegion = "asia" }, host);
        client.ConnectUsingSettings();
        Pump(client, host, () => server.HasClient);
        server.Welcome();
        Pump(client, host, () => client.IsConnectedAndReady);
        client.JoinRoom("Room4821");
        server.Send(Wire.Encode(MessageKind.JoinedRoom, new JoinedRoomMessage
        {
            Name = "Room4821", MaxPlayers = 4, LocalActor = 2, MasterActor = 1,
            Players = [new PlayerInfo { Actor = 1, NickName = "Host" }, new PlayerInfo { Actor = 2, NickName = "Victim" }],
            Objects = [new InstantiatedMessage { ViewId = 10001, Owner = 1, Template = "Car", Pose = [0, 0, 0, 0, 0, 0, 1] }],
        }));
        Pump(client, host, () => host.World.AllObjects.Any(o => o.GetComponent<CarStub>() is not null));
        var car = host.World.AllObjects.Single(o => o.GetComponent<CarStub>() is not null).GetComponent<CarStub>()!;
        foreach (var (method, args) in new (string, object?[])[] { ("Reset", []), ("OnDestroy", []), ("Awake", []), ("ChangeColor", [5]) })
            server.Send(Wire.Encode(MessageKind.RpcCall, new RpcCallMessage { ViewId = 10001, Method = method, Args = ValueCodec.EncodeArgs(args), Sender = 1 }));
        // Outside the connection only car states are taken, whoever sends them.
        server.SendUnconnected(Wire.Encode(MessageKind.RpcCall, new RpcCallMessage { ViewId = 10001, Method = "ChangeColor", Args = ValueCodec.EncodeArgs([6]), Sender = 1 }));
        Pump(client, host, () => car.Calls.Count > 0);
        for (int i = 0; i < 50; i++)
        {
            client.Service();
            Thread.Sleep(1);
        }
        Assert.Equal(["ChangeColor 5"], car.Calls);
        Assert.True(client.InRoom);
    }

    [Theory]
    [InlineData("an empty refusal", "")]
    [InlineData("a refusal with a 0x80000000 string header", "0180808080084141")]
    [InlineData("a refusal in the old layout", "03010D0401FAFFFFFF04000000486920C3A903000000")]
    public void A_refusal_that_does_not_read_still_ends_in_the_disconnected_state(string what, string hex)
    {
        using var host = CarStub.HostWithCar();
        using var server = new HostileServer(refusal: Convert.FromHexString(hex));
        using var client = new NetClient(new NetSettings { Host = "127.0.0.1", Port = server.Port, FixedRegion = "asia" }, host);
        DisconnectCause? cause = null;
        client.Disconnected += c => cause = c;
        client.ConnectUsingSettings();
        Pump(client, host, () => cause is not null);
        Assert.True(cause == DisconnectCause.ConnectionRefused, $"{what}: {cause}");
    }

    /// <summary>A batch of car states no car could be in: NaN, infinite, a thousand kilometres away, any byte.</summary>
    static byte[] ImpossibleCars(Random rng)
    {
        var batch = new byte[600];
        batch[0] = (byte)MessageKind.StateBatch;
        int length = 1;
        foreach (var bad in new[] { float.NaN, float.PositiveInfinity, 1e9f, -3e38f })
        {
            var state = new byte[64];
            rng.NextBytes(state);
            state[0] = 1;
            BitConverter.TryWriteBytes(state.AsSpan(9 + 4 * rng.Next(3)), bad);
            length = Wire.AppendToBatch(batch, length, Wire.EncodeState(MessageKind.State, 10001, (ushort)rng.Next(), state));
        }
        return batch[..length];
    }

    static byte[] RandomBytes(Random rng)
    {
        var bytes = new byte[rng.Next(1, 300)];
        rng.NextBytes(bytes);
        return bytes;
    }

    static void Pump(NetClient client, Engine.GameHost host, Func<bool> done)
    {
        var deadline = DateTime.UtcNow + Loopback.Patience;
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out");
            client.Service();
            host.Step(0.02f);
            Thread.Sleep(1);
        }
    }
}
