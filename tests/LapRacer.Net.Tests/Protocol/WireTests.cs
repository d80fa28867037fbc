/*
 * Checks the binary message format from both sides: real messages must survive decoding and
 * re-encoding byte for byte, and damaged ones must decode to null. Messages and Malformed supply
 * the rows; Decode picks the decoder from the first byte, and Reencode turns its result back into
 * bytes. Many malformed rows come from Patched, which overwrites bytes at fixed offsets in small
 * sample messages, so a sample and its offsets must change together. The last tests cover the
 * version peeks, the discovery request's size and the refusal made for version 2 games.
 */
using System.Numerics;
using LapRacer.Net.Protocol;
using MemoryPack;

namespace LapRacer.Net.Tests.Protocol;

/// <summary>The wire format read as a hostile sender would write it: every message reads back, nothing else does.</summary>
public class WireTests
{
    /// <summary>
    /// Mixes value types in one table: "é" takes two bytes in UTF-8, so a length counted in
    /// characters would fail, and null must come back as a present key. "mix" holds a float array
    /// inside an object array, which must read, while Malformed has a row of arrays nested two deep
    /// that must not.
    /// </summary>
    static readonly Dictionary<string, object?> Table = new()
    {
        ["PR"] = true, ["Room4821Finish"] = 81.5f, ["n"] = 3, ["s"] = "é", ["v"] = new Vector3(1, 2, 3), ["nil"] = null,
        ["mix"] = new object?[] { 1, "a", new[] { 1f, 2f }, null },
    };

    /// <summary>
    /// Three floats of position, then four of rotation. Inside an encoded pose the rotation
    /// therefore starts 12 bytes in, which the 7 + 12 row in Malformed relies on.
    /// </summary>
    static readonly float[] Pose = [1, 2, 3, 0, 0, 0, 1];

    /// <summary>One real message of every kind either side sends, as its sender encodes it.</summary>
    public static TheoryData<string, byte[]> Messages() => new()
    {
        { "CreateRoom", Wire.Encode(MessageKind.CreateRoom, new CreateRoomMessage { Name = "Room4821", MaxPlayers = 4, IsOpen = true, IsVisible = true, PlayerTtlMs = 30000, EmptyRoomTtlMs = 30000, Properties = Table }) },
        { "JoinRoom", Wire.Encode(MessageKind.JoinRoom, new JoinRoomMessage { Name = "Room4821", AsRandom = true, Properties = Table }) },
        { "JoinRandom", Wire.Encode(MessageKind.JoinRandom, new JoinRandomMessage { Properties = Table }) },
        { "RejoinRoom", Wire.Encode(MessageKind.RejoinRoom, new RejoinRoomMessage { Name = "Room4821", Actor = 2, Token = Enumerable.Range(1, ProtocolInfo.RejoinTokenBytes).Select(i => (byte)i).ToArray() }) },
        { "LeaveRoom", Wire.Encode(MessageKind.LeaveRoom, new LeaveRoomMessage { KeepSlot = true }) },
        { "SetNickName", Wire.Encode(MessageKind.SetNickName, new NickNameMessage { NickName = "Zoë" }) },
        { "SetProperties", Wire.Encode(MessageKind.SetProperties, new SetPropertiesMessage { Table = Table, Actor = 2 }) },
        { "SetRoomFlags", Wire.Encode(MessageKind.SetRoomFlags, new RoomFlagsMessage { IsOpen = false, IsVisible = true }) },
        { "RaiseEvent", Wire.Encode(MessageKind.RaiseEvent, new RaiseEventMessage { Code = 1, Payload = ValueCodec.EncodeValue(new[] { "a", "hi", "ALL" }), Receivers = ReceiverGroup.All, AddToRoomCache = true }) },
        { "Rpc", Wire.Encode(MessageKind.Rpc, new RpcMessage { ViewId = 10001, Method = "ChangeColor", Args = ValueCodec.EncodeArgs([3]), Target = RpcTarget.AllBuffered }) },
        { "Instantiate", Wire.Encode(MessageKind.Instantiate, new InstantiateMessage { ViewId = 10001, Template = "Car", Pose = Pose }) },
        { "Destroy", Wire.Encode(MessageKind.Destroy, new DestroyMessage { ViewId = 10001 }) },
        { "LoadScene", Wire.Encode(MessageKind.LoadScene, new LoadSceneMessage { Scene = 3 }) },
        { "Welcome", Wire.Encode(MessageKind.Welcome, new WelcomeMessage { NodeId = "n1", Region = "eu", NickName = "Zoë" }) },
        { "JoinedRoom", Wire.Encode(MessageKind.JoinedRoom, new JoinedRoomMessage
            {
                Name = "Room4821", MaxPlayers = 4, IsOpen = true, LocalActor = 2, MasterActor = 1, Scene = 3,
                Players = [new PlayerInfo { Actor = 1, NickName = "A", Properties = Table }, new PlayerInfo { Actor = 2, NickName = "B", IsInactive = true }],
                Objects = [new InstantiatedMessage { ViewId = 10001, Owner = 1, Template = "Car", Pose = Pose }],
                PlayerTtlMs = 30000, RejoinToken = new byte[ProtocolInfo.RejoinTokenBytes],
            }) },
        { "OperationFailed", Wire.Encode(MessageKind.OperationFailed, new OperationFailedMessage { Operation = MessageKind.JoinRoom, Code = 32758, Message = "No room named Room1." }) },
        { "Redirect", Wire.Encode(MessageKind.Redirect, new RedirectMessage { Host = "127.0.0.1", Port = 27651, RoomName = "Room4821" }) },
        { "PlayerJoined", Wire.Encode(MessageKind.PlayerJoined, new PlayerInfo { Actor = 3, NickName = "C", Properties = Table }) },
        { "PlayerLeft", Wire.Encode(MessageKind.PlayerLeft, new PlayerLeftMessage { Actor = 3, Removed = true }) },
        { "PropertiesChanged", Wire.Encode(MessageKind.PropertiesChanged, new PropertiesChangedMessage { Actor = 3, Table = Table }) },
        { "MasterChanged", Wire.Encode(MessageKind.MasterChanged, new MasterChangedMessage { Actor = 3 }) },
        { "RoomFlagsChanged", Wire.Encode(MessageKind.RoomFlagsChanged, new RoomFlagsMessage { IsOpen = true }) },
        { "Event", Wire.Encode(MessageKind.Event, new EventMessage { Code = 1, Payload = ValueCodec.EncodeValue(new[] { "a", "hi", "ALL" }), Sender = 2 }) },
        { "RpcCall", Wire.Encode(MessageKind.RpcCall, new RpcCallMessage { ViewId = 10001, Method = "ChangeColor", Args = ValueCodec.EncodeArgs([3]), Sender = 1 }) },
        { "Instantiated", Wire.Encode(MessageKind.Instantiated, new InstantiatedMessage { ViewId = 10001, Owner = 1, Template = "Car", Pose = Pose }) },
        { "Destroyed", Wire.Encode(MessageKind.Destroyed, new DestroyMessage { ViewId = 10001 }) },
        { "SceneLoad", Wire.Encode(MessageKind.SceneLoad, new LoadSceneMessage { Scene = 3 }) },
        { "Refused", Wire.Encode(MessageKind.Refused, new RefusedMessage { Reason = RefusalReason.TooLarge, Text = "too large" }) },
        { "PlayerReturned", Wire.Encode(MessageKind.PlayerReturned, new PlayerReturnedMessage { Actor = 2 }) },
        { "PlayerRenamed", Wire.Encode(MessageKind.PlayerRenamed, new PlayerRenamedMessage { Actor = 1, NickName = "Zoë" }) },
        { "ListRooms", Wire.Encode(MessageKind.ListRooms, new ListRoomsMessage()) },
        { "RoomList", Wire.Encode(MessageKind.RoomList, new RoomListMessage { Rooms = [Summary, new RoomSummary { Name = "Zoë's", Track = -1, Players = 4, MaxPlayers = 4 }] }) },
        { "LanDiscovery", Discovery },
        { "LanRooms", Wire.Encode(MessageKind.LanRooms, new LanRoomsMessage { Nonce = 7, NodeId = "embedded-1", ServerName = "den", Rooms = [new LanRoomEntry { Room = Summary, Port = 27650 }] }) },
    };

    /// <summary>
    /// The eight-letter name puts the track at byte 11 and the player count at byte 13 of OneRoom;
    /// another length would shift the patches in Malformed. Static fields initialise in textual
    /// order, so this has to stay above OneRoom, which encodes it.
    /// </summary>
    static readonly RoomSummary Summary = new() { Name = "Room4821", Track = 2, Players = 1, MaxPlayers = 4 };
    static readonly byte[] Discovery = Wire.Encode(MessageKind.LanDiscovery, new LanDiscoveryMessage { Nonce = 7, Region = "eu" });
    static readonly byte[] OneRoom = Wire.Encode(MessageKind.RoomList, new RoomListMessage { Rooms = [Summary] });

    /// <summary>
    /// Takes a whole message, kind byte included, and returns null when the decoder refuses it.
    /// Kinds numbered below Welcome go to the client decoder and the rest to the server decoder.
    /// The message needs at least one byte, or reading the kind throws.
    /// </summary>
    static object? Decode(byte[] message)
    {
        var kind = (MessageKind)message[0];
        return (byte)kind < (byte)MessageKind.Welcome ? ClientMessage.Decode(kind, message.AsSpan(1)) : ServerMessage.Decode(kind, message.AsSpan(1));
    }

    /// <summary>
    /// Write is looked up at run time on the message's actual type, since Decode hands back a plain
    /// object. The kind goes in first because Decode strips it before decoding, and the result must
    /// line up with the full message.
    /// </summary>
    static byte[] Reencode(object message, MessageKind kind)
    {
        var w = new WireWriter();
        w.Byte((byte)kind);
        ((dynamic)message).Write(w);
        return w.ToArray();
    }

    [Theory]
    [MemberData(nameof(Messages))]
    public void Every_message_reads_back_as_it_was_written_and_no_cut_or_lengthened_copy_does(string kind, byte[] message)
    {
        var decoded = Decode(message);
        Assert.NotNull(decoded);
        // Comparing bytes needs no equality on the message types, and it shows up a member that
        // decoding lost or altered as soon as its written form differs.
        Assert.Equal(message, Reencode(decoded, (MessageKind)message[0]));
        // Every prefix lacks a member, or part of one; one byte more is not the message either.
        for (int length = 1; length < message.Length; length++)
            Assert.True(Decode(message[..length]) is null, $"{kind} cut to {length} of {message.Length} bytes still read");
        // A decoder that stopped after its last member would accept this, so it has to insist that
        // the input is used up.
        Assert.Null(Decode([.. message, 0]));
    }

    /// <summary>
    /// Overwrites bytes in a copy, because the samples are shared by several rows. A negative
    /// offset counts from the end: -1 is the last byte. The length stays the same, and a patch that
    /// runs past the end throws.
    /// </summary>
    static byte[] Patched(byte[] message, int at, params byte[] bytes)
    {
        var copy = (byte[])message.Clone();
        bytes.CopyTo(copy, at < 0 ? copy.Length + at : at);
        return copy;
    }

    /// <summary>
    /// One float fills one component of the pose, so component i of the Instantiate sample is
    /// patched at 7 + 4 * i: 7 + 4 hits the second position value.
    /// </summary>
    static byte[] FloatBytes(float f) => BitConverter.GetBytes(f);

    static readonly byte[] Flags = Wire.Encode(MessageKind.SetRoomFlags, new RoomFlagsMessage());
    /// <summary>
    /// A null payload keeps this message short enough for fixed offsets: Malformed patches the
    /// payload's value tag at byte 3 and the receiver group at byte 4. A longer payload would move
    /// the group.
    /// </summary>
    static readonly byte[] Event = Wire.Encode(MessageKind.RaiseEvent, new RaiseEventMessage { Payload = ValueCodec.EncodeValue(null) });
    static readonly byte[] Create = Wire.Encode(MessageKind.Instantiate, new InstantiateMessage { ViewId = 10001, Template = "C", Pose = Pose });
    /// <summary>
    /// Byte 1 is the length, 4, and the text starts at byte 2. Patching the length to 0x7F claims
    /// 127 bytes where four follow; patching 0xC3, 0x28 over "ab" starts a two-byte UTF-8 sequence
    /// whose second byte is out of range.
    /// </summary>
    static readonly byte[] Nick = Wire.Encode(MessageKind.SetNickName, new NickNameMessage { NickName = "abcd" });

    // Instantiate: kind, view id (4), template "C" (2), then the pose from byte 7.
    public static TheoryData<string, byte[]> Malformed() => new()
    {
        { "a bool that is neither 0 nor 1", Patched(Flags, 1, 2) },
        { "a receiver group that does not exist", Patched(Event, 4, 9) },
        { "a NaN in a pose", Patched(Create, 7, FloatBytes(float.NaN)) },
        { "an infinity in a rotation", Patched(Create, 7 + 12, FloatBytes(float.PositiveInfinity)) },
        { "a position far beyond any track", Patched(Create, 7 + 4, FloatBytes(3e7f)) },
        { "a string longer than the message", Patched(Nick, 1, 0x7F) },
        { "a string length of 0x80000000", [(byte)MessageKind.SetNickName, 0x80, 0x80, 0x80, 0x80, 0x08, 0x41] },
        { "a length with a sixth byte", [(byte)MessageKind.SetNickName, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01] },
        { "a name longer than any name", [(byte)MessageKind.SetNickName, .. VarIntOf(Wire.MaxNameBytes + 1), .. Enumerable.Repeat((byte)'a', Wire.MaxNameBytes + 1)] },
        { "invalid UTF-8", Patched(Nick, 2, 0xC3, 0x28) },
        { "a table of a billion entries", [(byte)MessageKind.JoinRandom, 0x80, 0x94, 0xEB, 0xDC, 0x03] },
        { "a value tag that does not exist", [(byte)MessageKind.JoinRandom, 1, 1, (byte)'k', 99] },
        { "arrays nested two deep", [(byte)MessageKind.JoinRandom, 1, 1, (byte)'k', 14, 1, 14, 0] },
        { "an array of floats longer than the message", [(byte)MessageKind.JoinRandom, 1, 1, (byte)'k', 12, 0xFF, 0xFF, 0x03, 0, 0, 0, 0] },
        { "an event payload that is not a value", Patched(Event, 3, 99) },
        { "a player list of 200 in a few bytes", [(byte)MessageKind.JoinedRoom, 0, 4, 1, 1, 0, 0, 0, 0, 0, 0, 0, 0, 200, 1] },
        { "a rejoin secret shorter than a secret", Wire.Encode(MessageKind.RejoinRoom, new RejoinRoomMessage { Name = "R", Actor = 2, Token = new byte[8] }) },
        { "a rejoin without a secret", Wire.Encode(MessageKind.RejoinRoom, new RejoinRoomMessage { Name = "R", Actor = 2 }) },
        { "a kind nobody sends", [200, 0] },
        // Room list: kind, count, name "Room4821" (9), track (2), players, max.
        { "a room with more players than places", Patched(OneRoom, 13, 5, 4) },
        { "a track below -1", Patched(OneRoom, 11, 0xFE, 0xFF) },
        { "a room list of 200 in a few bytes", [(byte)MessageKind.RoomList, 200, 1] },
        // Discovery: kind, magic (4), version (4), nonce (4), region "eu" (3), zeros.
        { "a discovery request of another game", Patched(Discovery, 1, 0, 0, 0, 0) },
        { "a discovery request of another version", Patched(Discovery, 5, 9) },
        { "a discovery request with something in its padding", Patched(Discovery, -1, 1) },
        { "a discovery request one byte short", Discovery[..^1] },
        { "a LAN room on port 0", Wire.Encode(MessageKind.LanRooms, new LanRoomsMessage { Rooms = [new LanRoomEntry { Room = Summary }] }) },
    };

    /// <summary>
    /// Uses the real writer, so the row for an overlong name stays well formed apart from its size,
    /// whatever MaxNameBytes is. Lengths go out in seven-bit groups, lowest first, with the top bit
    /// set when more follow: 200 becomes 200, 1, which is 72 + 1 * 128.
    /// </summary>
    static byte[] VarIntOf(int n)
    {
        var w = new WireWriter();
        w.VarInt(n);
        return w.ToArray();
    }

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_bytes_read_as_nothing(string what, byte[] message)
    {
        // Some rows, such as the eight-byte rejoin token and the LAN room on port 0, come straight
        // from Wire.Encode, so the refusal has to happen on reading. An exception from the decoder
        // fails the test as well.
        Assert.True(Decode(message) is null, $"{what} was read as a message");
    }

    [Fact]
    public void A_hello_names_its_version_before_anything_else_in_every_layout()
    {
        // The version must be readable even from a hello that full decoding refuses, as it does
        // here for version 7.
        var hello = Wire.EncodeBody(new HelloMessage { ProtocolVersion = 7, AppId = ProtocolInfo.AppId, Region = "eu", NickName = "Future" });
        Assert.Equal(7, HelloMessage.PeekVersion(hello));
        Assert.Null(Wire.Decode<HelloMessage>(hello));
        Assert.Null(LegacyHandshake.PeekVersion(hello));

        var old = MemoryPackSerializer.Serialize(new OldHello { NickName = new string('x', 300) });
        // The two peeks exclude each other: each returns null for the other's layout, so a hello
        // is never given a version by both.
        Assert.Null(HelloMessage.PeekVersion(old));
        Assert.Equal(2, LegacyHandshake.PeekVersion(old));
        // Sixteen bytes just reach the end of the version: one for the member count, four one-byte
        // lengths, three for the long nick name's length, four for the tag and four for the
        // version. Fifteen cut its last byte off.
        Assert.Equal(2, LegacyHandshake.PeekVersion(old.AsSpan(0, 16)));
        Assert.Null(LegacyHandshake.PeekVersion(old.AsSpan(0, 15)));
        // The member count of 5 is right, but three bytes cannot hold five lengths, so the peek
        // must give null instead of reading past the end.
        Assert.Null(LegacyHandshake.PeekVersion([5, 0x80, 0x80, 0x80]));
    }

    [Fact]
    public void A_discovery_request_is_as_large_as_any_answer_may_be()
    {
        // The members fill only the first 16 bytes, so equality depends on Wire.Encode padding the
        // request with zeros up to Size.
        Assert.Equal(LanDiscoveryMessage.Size, Discovery.Length);
    }

    [Theory]
    [InlineData("This server speaks protocol version 3 and the game speaks version 2: update the game or the server.")]
    [InlineData("Été, 日本語 and a text of more than a hundred and twenty-eight bytes, so that its length takes the longer form of the old layout's numbers.")]
    public void An_old_game_reads_the_refusal_made_for_it(string text)
    {
        // MemoryPack reads the bytes into OldRefusal, so Refusal must produce exactly the layout
        // of that class, including for text whose byte count differs from its character count.
        var refusal = MemoryPackSerializer.Deserialize<OldRefusal>(LegacyHandshake.Refusal(RefusalReason.ProtocolVersion, text))!;
        Assert.Equal((byte)RefusalReason.ProtocolVersion, refusal.Reason);
        Assert.Equal(text, refusal.Text);
        // Refusal is passed no version, so it has to fill in the current one itself.
        Assert.Equal(ProtocolInfo.Version, refusal.ServerProtocolVersion);
    }
}
