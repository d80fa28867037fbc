namespace LapRacer.Net.Protocol;

// Notices the server sends. Senders of events and RPCs are always filled in by the server.

internal sealed class WelcomeMessage : IWireMessage<WelcomeMessage>
{
    public string NodeId { get; set; } = "";
    public string Region { get; set; } = "";
    public string NickName { get; set; } = "";

    public void Write(WireWriter w)
    {
        w.String(NodeId);
        w.String(Region);
        w.String(NickName);
    }

    public static WelcomeMessage Read(ref WireReader r) => new()
    {
        NodeId = r.String(Wire.MaxNameBytes),
        Region = r.String(Wire.MaxNameBytes),
        NickName = r.String(Wire.MaxNameBytes),
    };
}

/// <summary>
/// A refused connection or request, with a reason a person can read. Its layout never changes, so a client of any
/// later version reads why a server turned it away.
/// </summary>
internal sealed class RefusedMessage : IWireMessage<RefusedMessage>
{
    public RefusalReason Reason { get; set; }
    public string Text { get; set; } = "";
    public int ServerProtocolVersion { get; set; } = ProtocolInfo.Version;

    public void Write(WireWriter w)
    {
        w.Enum(Reason);
        w.String(Text);
        w.Int(ServerProtocolVersion);
    }

    public static RefusedMessage Read(ref WireReader r) => new()
    {
        Reason = r.Enum<RefusalReason>(),
        Text = r.String(Wire.MaxTextBytes),
        ServerProtocolVersion = r.Int(),
    };
}

internal sealed class PlayerInfo : IWireMessage<PlayerInfo>
{
    public int Actor { get; set; }
    public string NickName { get; set; } = "";
    public Dictionary<string, object?> Properties { get; set; } = new();
    public bool IsInactive { get; set; }

    /// <summary>The fewest bytes one takes: actor, empty nick, empty table, flag.</summary>
    public const int MinBytes = 4 + 1 + 1 + 1;

    public void Write(WireWriter w)
    {
        w.Int(Actor);
        w.String(NickName);
        ValueCodec.WriteTable(w, Properties);
        w.Bool(IsInactive);
    }

    public static PlayerInfo Read(ref WireReader r) => new()
    {
        Actor = r.Int(),
        NickName = r.String(Wire.MaxNameBytes),
        Properties = ValueCodec.ReadTable(ref r),
        IsInactive = r.Bool(),
    };
}

internal sealed class JoinedRoomMessage : IWireMessage<JoinedRoomMessage>
{
    public string Name { get; set; } = "";
    public byte MaxPlayers { get; set; }
    public bool IsOpen { get; set; }
    public bool IsVisible { get; set; }
    public int LocalActor { get; set; }
    public int MasterActor { get; set; }
    public PlayerInfo[] Players { get; set; } = [];
    public InstantiatedMessage[] Objects { get; set; } = [];
    public int Scene { get; set; } = -1;
    /// <summary>How long the server keeps this player's slot after its connection drops.</summary>
    public int PlayerTtlMs { get; set; }
    /// <summary>The secret that lets this player back into its slot while it is kept; empty when it is not kept.</summary>
    public byte[] RejoinToken { get; set; } = [];
    // The room's buffered RPCs and cached events follow as messages of their own, in the order they were sent, then
    // the last state of each object as a state batch.

    public void Write(WireWriter w)
    {
        w.String(Name);
        w.Byte(MaxPlayers);
        w.Bool(IsOpen);
        w.Bool(IsVisible);
        w.Int(LocalActor);
        w.Int(MasterActor);
        w.VarInt(Players.Length);
        foreach (var p in Players) p.Write(w);
        w.VarInt(Objects.Length);
        foreach (var o in Objects) o.Write(w);
        w.Int(Scene);
        w.Int(PlayerTtlMs);
        w.Bytes(RejoinToken);
    }

    public static JoinedRoomMessage Read(ref WireReader r)
    {
        var m = new JoinedRoomMessage
        {
            Name = r.String(Wire.MaxNameBytes),
            MaxPlayers = r.Byte(),
            IsOpen = r.Bool(),
            IsVisible = r.Bool(),
            LocalActor = r.Int(),
            MasterActor = r.Int(),
        };
        m.Players = new PlayerInfo[r.Count(Wire.MaxPlayers, PlayerInfo.MinBytes)];
        for (int i = 0; i < m.Players.Length; i++) m.Players[i] = PlayerInfo.Read(ref r);
        m.Objects = new InstantiatedMessage[r.Count(Wire.MaxObjects, InstantiatedMessage.MinBytes)];
        for (int i = 0; i < m.Objects.Length; i++) m.Objects[i] = InstantiatedMessage.Read(ref r);
        m.Scene = r.Int();
        m.PlayerTtlMs = r.Int();
        m.RejoinToken = r.Bytes(ProtocolInfo.RejoinTokenBytes);
        if (m.PlayerTtlMs < 0 || m.RejoinToken.Length is not (0 or ProtocolInfo.RejoinTokenBytes)) r.Fail();
        return m;
    }
}

internal sealed class OperationFailedMessage : IWireMessage<OperationFailedMessage>
{
    public MessageKind Operation { get; set; }
    public short Code { get; set; }
    public string Message { get; set; } = "";

    public void Write(WireWriter w)
    {
        w.Enum(Operation);
        w.Short(Code);
        w.String(Message);
    }

    public static OperationFailedMessage Read(ref WireReader r) => new()
    {
        Operation = r.Enum<MessageKind>(),
        Code = r.Short(),
        Message = r.String(Wire.MaxTextBytes),
    };
}

/// <summary>The room lives on another endpoint: connect there and repeat the request.</summary>
internal sealed class RedirectMessage : IWireMessage<RedirectMessage>
{
    /// <summary>Empty means the host the client already talks to.</summary>
    public string Host { get; set; } = "";
    public int Port { get; set; }
    public string RoomName { get; set; } = "";

    public void Write(WireWriter w)
    {
        w.String(Host);
        w.Int(Port);
        w.String(RoomName);
    }

    public static RedirectMessage Read(ref WireReader r)
    {
        var m = new RedirectMessage { Host = r.String(Wire.MaxNameBytes), Port = r.Int(), RoomName = r.String(Wire.MaxNameBytes) };
        if (m.Port is < 1 or > ushort.MaxValue) r.Fail();
        return m;
    }
}

internal sealed class PlayerRenamedMessage : IWireMessage<PlayerRenamedMessage>
{
    public int Actor { get; set; }
    public string NickName { get; set; } = "";

    public void Write(WireWriter w)
    {
        w.Int(Actor);
        w.String(NickName);
    }

    public static PlayerRenamedMessage Read(ref WireReader r) => new() { Actor = r.Int(), NickName = r.String(Wire.MaxNameBytes) };
}

/// <summary>The player of a kept slot is back in it.</summary>
internal sealed class PlayerReturnedMessage : IWireMessage<PlayerReturnedMessage>
{
    public int Actor { get; set; }

    public void Write(WireWriter w) => w.Int(Actor);

    public static PlayerReturnedMessage Read(ref WireReader r) => new() { Actor = r.Int() };
}

internal sealed class PlayerLeftMessage : IWireMessage<PlayerLeftMessage>
{
    public int Actor { get; set; }
    /// <summary>True when the slot is gone for good (time-to-live over or left without keeping it).</summary>
    public bool Removed { get; set; }

    public void Write(WireWriter w)
    {
        w.Int(Actor);
        w.Bool(Removed);
    }

    public static PlayerLeftMessage Read(ref WireReader r) => new() { Actor = r.Int(), Removed = r.Bool() };
}

internal sealed class PropertiesChangedMessage : IWireMessage<PropertiesChangedMessage>
{
    public int Actor { get; set; }
    public Dictionary<string, object?> Table { get; set; } = new();

    public void Write(WireWriter w)
    {
        w.Int(Actor);
        ValueCodec.WriteTable(w, Table);
    }

    public static PropertiesChangedMessage Read(ref WireReader r) => new() { Actor = r.Int(), Table = ValueCodec.ReadTable(ref r) };
}

internal sealed class MasterChangedMessage : IWireMessage<MasterChangedMessage>
{
    public int Actor { get; set; }

    public void Write(WireWriter w) => w.Int(Actor);

    public static MasterChangedMessage Read(ref WireReader r) => new() { Actor = r.Int() };
}

internal sealed class EventMessage : IWireMessage<EventMessage>
{
    public byte Code { get; set; }
    public byte[] Payload { get; set; } = [];
    public int Sender { get; set; }

    public void Write(WireWriter w)
    {
        w.Byte(Code);
        w.Bytes(Payload);
        w.Int(Sender);
    }

    public static EventMessage Read(ref WireReader r) => new() { Code = r.Byte(), Payload = r.Bytes(ushort.MaxValue), Sender = r.Int() };
}

internal sealed class RpcCallMessage : IWireMessage<RpcCallMessage>
{
    public int ViewId { get; set; }
    public string Method { get; set; } = "";
    public byte[] Args { get; set; } = [];
    public int Sender { get; set; }

    public void Write(WireWriter w)
    {
        w.Int(ViewId);
        w.String(Method);
        w.Bytes(Args);
        w.Int(Sender);
    }

    public static RpcCallMessage Read(ref WireReader r) => new()
    {
        ViewId = r.Int(),
        Method = r.String(Wire.MaxNameBytes),
        Args = r.Bytes(ushort.MaxValue),
        Sender = r.Int(),
    };
}

internal sealed class InstantiatedMessage : IWireMessage<InstantiatedMessage>
{
    public int ViewId { get; set; }
    public int Owner { get; set; }
    public string Template { get; set; } = "";
    public float[] Pose { get; set; } = [];

    /// <summary>The fewest bytes one takes: view id, owner, empty template, pose.</summary>
    public const int MinBytes = 4 + 4 + 1 + 7 * 4;

    public void Write(WireWriter w)
    {
        w.Int(ViewId);
        w.Int(Owner);
        w.String(Template);
        Wire.WritePose(w, Pose);
    }

    public static InstantiatedMessage Read(ref WireReader r) => new()
    {
        ViewId = r.Int(),
        Owner = r.Int(),
        Template = r.String(Wire.MaxNameBytes),
        Pose = Wire.ReadPose(ref r),
    };
}

/// <summary>One open room as a room list shows it.</summary>
internal sealed class RoomSummary : IWireMessage<RoomSummary>
{
    public string Name { get; set; } = "";
    /// <summary>The track its master picked; -1 when none is known.</summary>
    public short Track { get; set; } = -1;
    public byte Players { get; set; }
    public byte MaxPlayers { get; set; }

    /// <summary>The fewest bytes one takes: empty name, track, counts.</summary>
    public const int MinBytes = 1 + 2 + 1 + 1;

    public void Write(WireWriter w)
    {
        w.String(Name);
        w.Short(Track);
        w.Byte(Players);
        w.Byte(MaxPlayers);
    }

    public static RoomSummary Read(ref WireReader r)
    {
        var m = new RoomSummary { Name = r.String(Wire.MaxNameBytes), Track = r.Short(), Players = r.Byte(), MaxPlayers = r.Byte() };
        if (m.Track < -1 || m.Players > m.MaxPlayers) r.Fail();
        return m;
    }
}

/// <summary>The open rooms of the client's region: joinable, not started, not full; at most <see cref="Wire.MaxListedRooms"/>.</summary>
internal sealed class RoomListMessage : IWireMessage<RoomListMessage>
{
    public RoomSummary[] Rooms { get; set; } = [];

    public void Write(WireWriter w)
    {
        w.VarInt(Rooms.Length);
        foreach (var room in Rooms) room.Write(w);
    }

    public static RoomListMessage Read(ref WireReader r)
    {
        var m = new RoomListMessage { Rooms = new RoomSummary[r.Count(Wire.MaxListedRooms, RoomSummary.MinBytes)] };
        for (int i = 0; i < m.Rooms.Length; i++) m.Rooms[i] = RoomSummary.Read(ref r);
        return m;
    }
}

/// <summary>Reads any notice by its kind: the one place a client turns its server's bytes into a message.</summary>
internal static class ServerMessage
{
    /// <summary>
    /// The notice, or null when the bytes are not exactly one valid notice of that kind. Notices without a body
    /// (<see cref="MessageKind.LeftRoom"/>) and car-state batches are read where they are handled.
    /// </summary>
    public static object? Decode(MessageKind kind, ReadOnlySpan<byte> body) => kind switch
    {
        MessageKind.Welcome => Wire.Decode<WelcomeMessage>(body),
        MessageKind.JoinedRoom => Wire.Decode<JoinedRoomMessage>(body),
        MessageKind.OperationFailed => Wire.Decode<OperationFailedMessage>(body),
        MessageKind.Redirect => Wire.Decode<RedirectMessage>(body),
        MessageKind.PlayerJoined => Wire.Decode<PlayerInfo>(body),
        MessageKind.PlayerLeft => Wire.Decode<PlayerLeftMessage>(body),
        MessageKind.PropertiesChanged => Wire.Decode<PropertiesChangedMessage>(body),
        MessageKind.MasterChanged => Wire.Decode<MasterChangedMessage>(body),
        MessageKind.RoomFlagsChanged => Wire.Decode<RoomFlagsMessage>(body),
        MessageKind.Event => Wire.Decode<EventMessage>(body),
        MessageKind.RpcCall => Wire.Decode<RpcCallMessage>(body),
        MessageKind.Instantiated => Wire.Decode<InstantiatedMessage>(body),
        MessageKind.Destroyed => Wire.Decode<DestroyMessage>(body),
        MessageKind.SceneLoad => Wire.Decode<LoadSceneMessage>(body),
        MessageKind.Refused => Wire.Decode<RefusedMessage>(body),
        MessageKind.PlayerRenamed => Wire.Decode<PlayerRenamedMessage>(body),
        MessageKind.RoomList => Wire.Decode<RoomListMessage>(body),
        MessageKind.LanRooms => Wire.Decode<LanRoomsMessage>(body),
        MessageKind.PlayerReturned => Wire.Decode<PlayerReturnedMessage>(body),
        _ => null,
    };
}
