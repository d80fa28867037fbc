using LiteNetLib;

namespace LapRacer.Server.Rooms;

/// <summary>One connected client: who it says it is, where it is, and what it has left to spend.</summary>
internal sealed class PeerSession(LiteNetPeer peer, string region, string nickName, ServerLimits limits)
{
    public LiteNetPeer Peer { get; } = peer;
    public string Region { get; } = region;
    public string NickName { get; set; } = nickName;
    public Room? Room { get; set; }
    public RoomMember? Member { get; set; }
    public PeerTrouble Trouble { get; } = new();

    /// <summary>Malformed and refused messages this peer may still send before it is dropped.</summary>
    public RateBucket BadMessages { get; } = new(limits.BadMessagesForgivenPerSecond, limits.MaxBadMessages);

    /// <summary>A room operation waits for the room directory's answer.</summary>
    public bool Asking { get; set; }

    /// <summary>A room list waits for the room directory's answer; the peer asks for one at a time.</summary>
    public bool Listing { get; set; }

    /// <summary>The peer has been heard from since it was let in; until then its handshake is pending.</summary>
    public bool Confirmed { get; set; }

    /// <summary>When it was let in, on the machine's clock: a peer not heard from soon after is let go.</summary>
    public long AcceptedMs { get; } = Environment.TickCount64;

    /// <summary>Car states gathered for this peer during the current pass of the shard's loop; null when none.</summary>
    public byte[]? Batch { get; set; }
    public int BatchLength { get; set; }

    /// <summary>The connection number bits LiteNetLib accepted from this peer; -1 until its first unreliable packet.</summary>
    public int ConnectionBits { get; set; } = -1;

    public RateBucket Requests { get; } = new(limits.RequestsPerSecond);
    public RateBucket NewRooms { get; } = new(limits.RoomsPerSecond);
    public RateBucket Lists { get; } = new(limits.ListsPerSecond);
    public RateBucket Events { get; } = new(limits.EventsPerSecond);
    public RateBucket Rpcs { get; } = new(limits.RpcsPerSecond);
    public RateBucket States { get; } = new(limits.StatesPerSecond);
}
