namespace LapRacer.Server.Rooms;

/// <summary>A slot of a room: active while its session is in the room, then inactive until its time-to-live ends.</summary>
internal sealed class RoomMember(int actor, string nickName, Dictionary<string, object?> properties, PeerSession session)
{
    public int Actor { get; } = actor;
    public string NickName { get; set; } = nickName;
    public Dictionary<string, object?> Properties { get; } = properties;
    public PeerSession? Session { get; set; } = session;
    public bool IsActive => Session is not null;
    public long InactiveSinceMs { get; set; }

    /// <summary>What lets the player back into this slot while it is kept; null once it left on purpose. A new one
    /// is drawn for every connection that takes the slot.</summary>
    public byte[]? RejoinToken { get; set; }
}
