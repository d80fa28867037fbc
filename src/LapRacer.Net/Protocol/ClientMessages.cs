namespace LapRacer.Net.Protocol;

// Requests a client sends. Each reads its members in the order it writes them; anything else is malformed.

/// <summary>
/// The first words of a connection. Its first eight bytes (magic, protocol version) never change shape, so a server
/// of any version reads the version before the rest and turns a client of another version away readably.
/// </summary>
internal sealed class HelloMessage : IWireMessage<HelloMessage>
{
    public const uint Magic = 0x4C505243; // "LPRC"
    public uint Tag { get; set; } = Magic;
    public int ProtocolVersion { get; set; }
    public string AppId { get; set; } = "";
    public string Region { get; set; } = "";
    public string NickName { get; set; } = "";

    public void Write(WireWriter w)
    {
        w.UInt(Tag);
        w.Int(ProtocolVersion);
        w.String(AppId);
        w.String(Region);
        w.String(NickName);
    }

    public static HelloMessage Read(ref WireReader r)
    {
        var m = new HelloMessage { Tag = r.UInt(), ProtocolVersion = r.Int() };
        if (m.Tag != Magic || m.ProtocolVersion != ProtocolInfo.Version) r.Fail();
        m.AppId = r.String(Wire.MaxNameBytes);
        m.Region = r.String(Wire.MaxNameBytes);
        m.NickName = r.String(Wire.MaxNameBytes);
        return m;
    }

    /// <summary>The protocol version a hello of this layout names, read before anything else; null when it is not one.</summary>
    public static int? PeekVersion(ReadOnlySpan<byte> hello)
    {
        var r = new WireReader(hello);
        uint tag = r.UInt();
        int version = r.Int();
        return !r.Failed && tag == Magic ? version : null;
    }
}

internal sealed class CreateRoomMessage : IWireMessage<CreateRoomMessage>
{
    public string Name { get; set; } = "";
    public byte MaxPlayers { get; set; }
    public bool IsOpen { get; set; }
    public bool IsVisible { get; set; }
    public int PlayerTtlMs { get; set; }
    public int EmptyRoomTtlMs { get; set; }
    /// <summary>Set after a redirect: create on this endpoint, do not place the room elsewhere.</summary>
    public bool Placed { get; set; }
    public Dictionary<string, object?> Properties { get; set; } = new();

    public void Write(WireWriter w)
    {
        w.String(Name);
        w.Byte(MaxPlayers);
        w.Bool(IsOpen);
        w.Bool(IsVisible);
        w.Int(PlayerTtlMs);
        w.Int(EmptyRoomTtlMs);
        w.Bool(Placed);
        ValueCodec.WriteTable(w, Properties);
    }

    public static CreateRoomMessage Read(ref WireReader r) => new()
    {
        Name = r.String(Wire.MaxNameBytes),
        MaxPlayers = r.Byte(),
        IsOpen = r.Bool(),
        IsVisible = r.Bool(),
        PlayerTtlMs = r.Int(),
        EmptyRoomTtlMs = r.Int(),
        Placed = r.Bool(),
        Properties = ValueCodec.ReadTable(ref r),
    };
}

internal sealed class JoinRoomMessage : IWireMessage<JoinRoomMessage>
{
    public string Name { get; set; } = "";
    /// <summary>The join came from a random match: a failure is reported as a failed random join.</summary>
    public bool AsRandom { get; set; }
    public Dictionary<string, object?> Properties { get; set; } = new();

    public void Write(WireWriter w)
    {
        w.String(Name);
        w.Bool(AsRandom);
        ValueCodec.WriteTable(w, Properties);
    }

    public static JoinRoomMessage Read(ref WireReader r) => new()
    {
        Name = r.String(Wire.MaxNameBytes),
        AsRandom = r.Bool(),
        Properties = ValueCodec.ReadTable(ref r),
    };
}

internal sealed class JoinRandomMessage : IWireMessage<JoinRandomMessage>
{
    public Dictionary<string, object?> Properties { get; set; } = new();

    public void Write(WireWriter w) => ValueCodec.WriteTable(w, Properties);

    public static JoinRandomMessage Read(ref WireReader r) => new() { Properties = ValueCodec.ReadTable(ref r) };
}

/// <summary>Back into a kept slot: the room, the slot's actor number and the secret the server gave with the slot.</summary>
internal sealed class RejoinRoomMessage : IWireMessage<RejoinRoomMessage>
{
    public string Name { get; set; } = "";
    public int Actor { get; set; }
    public byte[] Token { get; set; } = [];

    public void Write(WireWriter w)
    {
        w.String(Name);
        w.Int(Actor);
        w.Bytes(Token);
    }

    public static RejoinRoomMessage Read(ref WireReader r)
    {
        var m = new RejoinRoomMessage { Name = r.String(Wire.MaxNameBytes), Actor = r.Int(), Token = r.Bytes(ProtocolInfo.RejoinTokenBytes) };
        if (m.Token.Length != ProtocolInfo.RejoinTokenBytes) r.Fail();
        return m;
    }
}

internal sealed class LeaveRoomMessage : IWireMessage<LeaveRoomMessage>
{
    public bool KeepSlot { get; set; }

    public void Write(WireWriter w) => w.Bool(KeepSlot);

    public static LeaveRoomMessage Read(ref WireReader r) => new() { KeepSlot = r.Bool() };
}

internal sealed class NickNameMessage : IWireMessage<NickNameMessage>
{
    public string NickName { get; set; } = "";

    public void Write(WireWriter w) => w.String(NickName);

    public static NickNameMessage Read(ref WireReader r) => new() { NickName = r.String(Wire.MaxNameBytes) };
}

internal sealed class SetPropertiesMessage : IWireMessage<SetPropertiesMessage>
{
    public Dictionary<string, object?> Table { get; set; } = new();
    /// <summary>Whose properties; anything but the sender's own actor number is refused.</summary>
    public int Actor { get; set; }

    public void Write(WireWriter w)
    {
        ValueCodec.WriteTable(w, Table);
        w.Int(Actor);
    }

    public static SetPropertiesMessage Read(ref WireReader r) => new() { Table = ValueCodec.ReadTable(ref r), Actor = r.Int() };
}

/// <summary>Asked by the master client, and told to the room as it is.</summary>
internal sealed class RoomFlagsMessage : IWireMessage<RoomFlagsMessage>
{
    public bool IsOpen { get; set; }
    public bool IsVisible { get; set; }

    public void Write(WireWriter w)
    {
        w.Bool(IsOpen);
        w.Bool(IsVisible);
    }

    public static RoomFlagsMessage Read(ref WireReader r) => new() { IsOpen = r.Bool(), IsVisible = r.Bool() };
}

internal sealed class RaiseEventMessage : IWireMessage<RaiseEventMessage>
{
    public byte Code { get; set; }
    /// <summary>One value of <see cref="ValueCodec"/>: relayed as it came, so it is checked on reading.</summary>
    public byte[] Payload { get; set; } = [];
    public ReceiverGroup Receivers { get; set; }
    public bool AddToRoomCache { get; set; }
    /// <summary>Never trusted: the server states the sender. A value other than 0 or the sender's own is refused.</summary>
    public int Sender { get; set; }

    public void Write(WireWriter w)
    {
        w.Byte(Code);
        w.Bytes(Payload);
        w.Enum(Receivers);
        w.Bool(AddToRoomCache);
        w.Int(Sender);
    }

    public static RaiseEventMessage Read(ref WireReader r)
    {
        var m = new RaiseEventMessage
        {
            Code = r.Byte(),
            Payload = r.Bytes(ushort.MaxValue),
            Receivers = r.Enum<ReceiverGroup>(),
            AddToRoomCache = r.Bool(),
            Sender = r.Int(),
        };
        if (!ValueCodec.TryDecodeValue(m.Payload, out _)) r.Fail();
        return m;
    }
}

internal sealed class RpcMessage : IWireMessage<RpcMessage>
{
    public int ViewId { get; set; }
    public string Method { get; set; } = "";
    /// <summary>An array of <see cref="ValueCodec"/> values: relayed as it came, so it is checked on reading.</summary>
    public byte[] Args { get; set; } = [];
    public RpcTarget Target { get; set; }
    /// <summary>Never trusted: the server states the sender. A value other than 0 or the sender's own is refused.</summary>
    public int Sender { get; set; }

    public void Write(WireWriter w)
    {
        w.Int(ViewId);
        w.String(Method);
        w.Bytes(Args);
        w.Enum(Target);
        w.Int(Sender);
    }

    public static RpcMessage Read(ref WireReader r)
    {
        var m = new RpcMessage
        {
            ViewId = r.Int(),
            Method = r.String(Wire.MaxNameBytes),
            Args = r.Bytes(ushort.MaxValue),
            Target = r.Enum<RpcTarget>(),
            Sender = r.Int(),
        };
        if (ValueCodec.DecodeArgs(m.Args) is null) r.Fail();
        return m;
    }
}

internal sealed class InstantiateMessage : IWireMessage<InstantiateMessage>
{
    public int ViewId { get; set; }
    public string Template { get; set; } = "";
    /// <summary>Position then rotation: seven finite numbers.</summary>
    public float[] Pose { get; set; } = [];

    public void Write(WireWriter w)
    {
        w.Int(ViewId);
        w.String(Template);
        Wire.WritePose(w, Pose);
    }

    public static InstantiateMessage Read(ref WireReader r) => new()
    {
        ViewId = r.Int(),
        Template = r.String(Wire.MaxNameBytes),
        Pose = Wire.ReadPose(ref r),
    };
}

/// <summary>Asked by an object's owner, and told to the room.</summary>
internal sealed class DestroyMessage : IWireMessage<DestroyMessage>
{
    public int ViewId { get; set; }

    public void Write(WireWriter w) => w.Int(ViewId);

    public static DestroyMessage Read(ref WireReader r) => new() { ViewId = r.Int() };
}

/// <summary>Asked by the master client, and told to the room.</summary>
internal sealed class LoadSceneMessage : IWireMessage<LoadSceneMessage>
{
    public int Scene { get; set; }

    public void Write(WireWriter w) => w.Int(Scene);

    public static LoadSceneMessage Read(ref WireReader r) => new() { Scene = r.Int() };
}

/// <summary>Asks for the open rooms of the client's region; it says nothing more.</summary>
internal sealed class ListRoomsMessage : IWireMessage<ListRoomsMessage>
{
    public void Write(WireWriter w) { }

    public static ListRoomsMessage Read(ref WireReader r) => new();
}

/// <summary>Reads any request by its kind: the one place a server turns a client's bytes into a message.</summary>
internal static class ClientMessage
{
    /// <summary>The request, or null when the bytes are not exactly one valid request of that kind.</summary>
    public static object? Decode(MessageKind kind, ReadOnlySpan<byte> body) => kind switch
    {
        MessageKind.CreateRoom => Wire.Decode<CreateRoomMessage>(body),
        MessageKind.JoinRoom => Wire.Decode<JoinRoomMessage>(body),
        MessageKind.JoinRandom => Wire.Decode<JoinRandomMessage>(body),
        MessageKind.RejoinRoom => Wire.Decode<RejoinRoomMessage>(body),
        MessageKind.LeaveRoom => Wire.Decode<LeaveRoomMessage>(body),
        MessageKind.SetNickName => Wire.Decode<NickNameMessage>(body),
        MessageKind.SetProperties => Wire.Decode<SetPropertiesMessage>(body),
        MessageKind.SetRoomFlags => Wire.Decode<RoomFlagsMessage>(body),
        MessageKind.RaiseEvent => Wire.Decode<RaiseEventMessage>(body),
        MessageKind.Rpc => Wire.Decode<RpcMessage>(body),
        MessageKind.Instantiate => Wire.Decode<InstantiateMessage>(body),
        MessageKind.Destroy => Wire.Decode<DestroyMessage>(body),
        MessageKind.LoadScene => Wire.Decode<LoadSceneMessage>(body),
        MessageKind.ListRooms => Wire.Decode<ListRoomsMessage>(body),
        MessageKind.LanDiscovery => Wire.Decode<LanDiscoveryMessage>(body),
        _ => null,
    };
}
