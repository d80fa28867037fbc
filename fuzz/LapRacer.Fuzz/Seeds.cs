/*
 * Gives each fuzz target valid messages to start mutating from, so that inputs get past a
 * decoder's first checks. Write builds every corpus in memory, keyed by target name: network
 * messages are encoded on the spot, StateBatch packs car states the way a batch reader walks them,
 * and ReplaySeeds supplies replays by playing a headless race. Only then does it put each message
 * in its own file under the target's folder. Nothing is kept between calls, and the sample table,
 * chat payload and pose are shared by many messages.
 */
using System.Numerics;
using LapRacer.Net;
using LapRacer.Net.Protocol;
using LapRacer.Vehicles;

namespace LapRacer.Fuzz;

/// <summary>The seed corpora: real messages of every kind, written by the encoders the game and server use.</summary>
static class Seeds
{
    /// <summary>
    /// The keys must match the names in Targets.All, since a folder is named after its key. The
    /// form of each seed follows what its target reads: hello seeds are bare bodies, as
    /// Targets.Hello decodes the input from its first byte, while client and server seeds go to
    /// Targets.Message, which takes byte 0 as the message kind and decodes the rest.
    /// </summary>
    public static void Write(string dir)
    {
        // Mixes bool and float values so that table decoding meets more than one value type.
        var table = new Dictionary<string, object?> { ["PR"] = true, ["Room4821Ready"] = true, ["Room4821Finish"] = 81.5f };
        // Encoded already, because it serves both as the payload inside event messages and,
        // unwrapped, as a seed of the value target.
        var chat = ValueCodec.EncodeValue(new[] { "Driver", "Nice overtake!", "ALL" });
        // Seven floats in the shape of a position followed by a rotation of nearly unit length:
        // 0.38² + 0.92² is about 0.99.
        float[] pose = [12.5f, 0.4f, -30f, 0, 0.38f, 0, 0.92f];
        var corpora = new Dictionary<string, byte[][]>
        {
            ["hello"] =
            [
                Wire.EncodeBody(new HelloMessage { ProtocolVersion = ProtocolInfo.Version, AppId = ProtocolInfo.AppId, Region = "eu", NickName = "Driver" }),
                Wire.EncodeBody(new HelloMessage { ProtocolVersion = 2, AppId = ProtocolInfo.AppId, Region = "asia", NickName = "" }),
                // A hello of protocol version 2, as such games sent it.
                Convert.FromHexString("050404100A0B4352504C02000000F7FFFFFF080000004C61705261636572FDFFFFFF020000006575FCFFFFFF03000000426F62"),
            ],
            ["client"] =
            [
                Wire.Encode(MessageKind.CreateRoom, new CreateRoomMessage { Name = "Room4821", MaxPlayers = 4, IsOpen = true, IsVisible = true, PlayerTtlMs = 30000, EmptyRoomTtlMs = 30000, Properties = table }),
                Wire.Encode(MessageKind.JoinRoom, new JoinRoomMessage { Name = "Room4821", Properties = table }),
                Wire.Encode(MessageKind.JoinRandom, new JoinRandomMessage { Properties = table }),
                Wire.Encode(MessageKind.RejoinRoom, new RejoinRoomMessage { Name = "Room4821", Actor = 2, Token = new byte[ProtocolInfo.RejoinTokenBytes] }),
                Wire.Encode(MessageKind.LeaveRoom, new LeaveRoomMessage { KeepSlot = true }),
                Wire.Encode(MessageKind.SetNickName, new NickNameMessage { NickName = "Driver" }),
                Wire.Encode(MessageKind.SetProperties, new SetPropertiesMessage { Table = table, Actor = 2 }),
                Wire.Encode(MessageKind.SetRoomFlags, new RoomFlagsMessage { IsOpen = false, IsVisible = false }),
                Wire.Encode(MessageKind.RaiseEvent, new RaiseEventMessage { Code = 1, Payload = chat, Receivers = ReceiverGroup.All, AddToRoomCache = true }),
                Wire.Encode(MessageKind.Rpc, new RpcMessage { ViewId = 20001, Method = "ChangeColor", Args = ValueCodec.EncodeArgs([3]), Target = RpcTarget.AllBuffered }),
                Wire.Encode(MessageKind.Instantiate, new InstantiateMessage { ViewId = 20001, Template = "Car", Pose = pose }),
                Wire.Encode(MessageKind.Destroy, new DestroyMessage { ViewId = 20001 }),
                Wire.Encode(MessageKind.LoadScene, new LoadSceneMessage { Scene = 3 }),
            ],
            ["server"] =
            [
                Wire.Encode(MessageKind.Welcome, new WelcomeMessage { NodeId = "node1", Region = "eu", NickName = "Driver" }),
                Wire.Encode(MessageKind.JoinedRoom, new JoinedRoomMessage
                {
                    Name = "Room4821", MaxPlayers = 4, IsOpen = true, IsVisible = true, LocalActor = 2, MasterActor = 1, Scene = 3,
                    Players = [new PlayerInfo { Actor = 1, NickName = "Host", Properties = table }, new PlayerInfo { Actor = 2, NickName = "Driver" }],
                    Objects = [new InstantiatedMessage { ViewId = 10001, Owner = 1, Template = "Car", Pose = pose }],
                    PlayerTtlMs = 30000, RejoinToken = new byte[ProtocolInfo.RejoinTokenBytes],
                }),
                Wire.Encode(MessageKind.OperationFailed, new OperationFailedMessage { Operation = MessageKind.JoinRoom, Code = 32758, Message = "No room named Room1." }),
                Wire.Encode(MessageKind.Redirect, new RedirectMessage { Host = "127.0.0.1", Port = 27651, RoomName = "Room4821" }),
                Wire.Encode(MessageKind.PlayerJoined, new PlayerInfo { Actor = 3, NickName = "Third", Properties = table }),
                Wire.Encode(MessageKind.PlayerLeft, new PlayerLeftMessage { Actor = 3, Removed = true }),
                Wire.Encode(MessageKind.PropertiesChanged, new PropertiesChangedMessage { Actor = 3, Table = table }),
                Wire.Encode(MessageKind.MasterChanged, new MasterChangedMessage { Actor = 3 }),
                Wire.Encode(MessageKind.RoomFlagsChanged, new RoomFlagsMessage { IsOpen = false }),
                Wire.Encode(MessageKind.Event, new EventMessage { Code = 1, Payload = chat, Sender = 2 }),
                Wire.Encode(MessageKind.RpcCall, new RpcCallMessage { ViewId = 10001, Method = "SetupMiniMap", Args = ValueCodec.EncodeArgs([]), Sender = 1 }),
                Wire.Encode(MessageKind.Instantiated, new InstantiatedMessage { ViewId = 10001, Owner = 1, Template = "Car", Pose = pose }),
                Wire.Encode(MessageKind.Destroyed, new DestroyMessage { ViewId = 10001 }),
                Wire.Encode(MessageKind.SceneLoad, new LoadSceneMessage { Scene = 3 }),
                Wire.Encode(MessageKind.Refused, new RefusedMessage { Reason = RefusalReason.TooLarge, Text = "a message of 5000 bytes is larger than the 4096 this server takes" }),
                Wire.Encode(MessageKind.PlayerRenamed, new PlayerRenamedMessage { Actor = 1, NickName = "Renamed" }),
                Wire.Encode(MessageKind.PlayerReturned, new PlayerReturnedMessage { Actor = 2 }),
            ],
            ["state-batch"] = [StateBatch()],
            ["value"] =
            [
                chat,
                ValueCodec.EncodeArgs([3, true, "x", 2.5, 7L, (byte)1, new Vector3(1, 2, 3), Quaternion.Identity, new byte[] { 1, 2 }, new[] { 1, 2 }, new[] { 1f }]),
                ValueCodec.EncodeTable(table),
            ],
        };
        // Runs a whole time trial, by far the slowest step. It comes before any file is written,
        // so if it throws, no corpus is left half written.
        var replays = ReplaySeeds.Record();
        // One array serves three targets, as each takes the bytes of a replay file: one decodes
        // them, one reads them from the ghost folder, one submits them to the leaderboard.
        corpora["replay"] = corpora["ghost"] = corpora["board"] = replays;
        foreach (var (target, messages) in corpora)
        {
            var folder = Directory.CreateDirectory(Path.Combine(dir, target)).FullName;
            // Names run seed00, seed01 and so on, so a second run overwrites the same files; a
            // corpus that has become shorter leaves its old higher numbers behind.
            for (int i = 0; i < messages.Length; i++) File.WriteAllBytes(Path.Combine(folder, $"seed{i:D2}"), messages[i]);
        }
    }

    /// <summary>Three cars' states in one batch, as the server gathers them.</summary>
    static byte[] StateBatch()
    {
        var batch = new byte[1400];
        // The kind takes byte 0, so entries start at offset 1, where Targets.StateBatch begins
        // reading.
        batch[0] = (byte)MessageKind.StateBatch;
        int length = 1;
        for (int car = 1; car <= 3; car++)
        {
            // Time and x change with the car (13.5 and 10 for the first, 15.5 and 30 for the
            // third), so the three entries differ.
            var state = new VehicleNetState
            {
                time = 12.5 + car, position = new Vector3(10 * car, 0.5f, -40), rotation = Quaternion.Identity,
                velocity = new Vector3(0, 0, 25), angularVelocity = new Vector3(0, 0.1f, 0), throttle = 1, steer = -0.2f, engineRPM = 5200, gear = 3,
            };
            var bytes = new byte[VehicleNetState.Size];
            state.Write(bytes);
            // The view id is one past a multiple of the ids per actor, the pattern of 10001 for
            // actor 1 and 20001 for actor 2 in the other seeds. The returned length is where the
            // next car's entry goes.
            length = Wire.AppendToBatch(batch, length, Wire.EncodeState(MessageKind.State, car * ProtocolInfo.ViewIdsPerActor + 1, (ushort)car, bytes));
        }
        // Copies out just the filled part; otherwise the buffer's unused zero bytes would reach
        // the reader as further input after the third car.
        return batch[..length];
    }
}
