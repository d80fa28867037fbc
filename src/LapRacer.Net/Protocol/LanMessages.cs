namespace LapRacer.Net.Protocol;

// LAN discovery: a game asks every server on its network which rooms they hold, outside any connection. Anyone
// can send a request with someone else's address as its source, so a request is as large as the largest answer:
// a server never sends more bytes than it was sent.

/// <summary>A game's question to the servers of its LAN, padded with zeros to exactly <see cref="Size"/> bytes.</summary>
internal sealed class LanDiscoveryMessage : IWireMessage<LanDiscoveryMessage>
{
    public const uint Magic = 0x4C505244; // "LPRD"

    /// <summary>Bytes of a request, its kind byte included; no answer is larger.</summary>
    public const int Size = 512;

    const int BodyBytes = Size - 1;

    public uint Tag { get; set; } = Magic;
    public int ProtocolVersion { get; set; } = ProtocolInfo.Version;
    /// <summary>Drawn by the asker for each request; an answer that does not repeat it is not an answer.</summary>
    public uint Nonce { get; set; }
    /// <summary>Only rooms of this region are listed.</summary>
    public string Region { get; set; } = "";

    public void Write(WireWriter w)
    {
        var body = new WireWriter();
        body.UInt(Tag);
        body.Int(ProtocolVersion);
        body.UInt(Nonce);
        body.String(Region);
        var bytes = body.ToArray();
        w.Raw(bytes);
        w.Raw(new byte[BodyBytes - bytes.Length]);
    }

    public static LanDiscoveryMessage Read(ref WireReader r)
    {
        if (r.Remaining != BodyBytes) r.Fail();
        var m = new LanDiscoveryMessage { Tag = r.UInt(), ProtocolVersion = r.Int(), Nonce = r.UInt(), Region = r.String(16) };
        if (m.Tag != Magic || m.ProtocolVersion != ProtocolInfo.Version) r.Fail();
        foreach (var b in r.Rest())
            if (b != 0) r.Fail();
        return m;
    }
}

/// <summary>A room of a LAN server's answer: the listed room and the listener that holds it.</summary>
internal sealed class LanRoomEntry : IWireMessage<LanRoomEntry>
{
    public RoomSummary Room { get; set; } = new();
    public ushort Port { get; set; }

    public const int MinBytes = RoomSummary.MinBytes + 2;

    public void Write(WireWriter w)
    {
        Room.Write(w);
        w.UShort(Port);
    }

    public static LanRoomEntry Read(ref WireReader r)
    {
        var m = new LanRoomEntry { Room = RoomSummary.Read(ref r), Port = r.UShort() };
        if (m.Port == 0) r.Fail();
        return m;
    }
}

/// <summary>A server's answer to a <see cref="LanDiscoveryMessage"/>, never more than <see cref="LanDiscoveryMessage.Size"/> bytes.</summary>
internal sealed class LanRoomsMessage : IWireMessage<LanRoomsMessage>
{
    public uint Nonce { get; set; }
    /// <summary>Tells a game its own server among the answers.</summary>
    public string NodeId { get; set; } = "";
    /// <summary>The name a player sees for the server, such as its computer's name.</summary>
    public string ServerName { get; set; } = "";
    public LanRoomEntry[] Rooms { get; set; } = [];

    public void Write(WireWriter w)
    {
        w.UInt(Nonce);
        w.String(NodeId);
        w.String(ServerName);
        w.VarInt(Rooms.Length);
        foreach (var room in Rooms) room.Write(w);
    }

    public static LanRoomsMessage Read(ref WireReader r)
    {
        var m = new LanRoomsMessage { Nonce = r.UInt(), NodeId = r.String(Wire.MaxNameBytes), ServerName = r.String(Wire.MaxNameBytes) };
        m.Rooms = new LanRoomEntry[r.Count(Wire.MaxListedRooms, LanRoomEntry.MinBytes)];
        for (int i = 0; i < m.Rooms.Length; i++) m.Rooms[i] = LanRoomEntry.Read(ref r);
        return m;
    }
}
