namespace LapRacer.Server.Rooms;

/// <summary>A room's state; touched only under its shard's lock.</summary>
internal sealed class Room(string region, string name, byte maxPlayers, int playerTtlMs, int emptyRoomTtlMs, System.Net.IPAddress creator)
{
    /// <summary>The address of the player who made it: each address may hold only so many rooms.</summary>
    public System.Net.IPAddress Creator { get; } = creator;

    public string Region { get; } = region;
    public string Name { get; } = name;
    public byte MaxPlayers { get; } = maxPlayers;
    public int PlayerTtlMs { get; } = playerTtlMs;
    public int EmptyRoomTtlMs { get; } = emptyRoomTtlMs;
    public bool IsOpen { get; set; } = true;
    public bool IsVisible { get; set; } = true;
    public int Scene { get; set; } = -1;
    public int MasterActor { get; set; }
    public long EmptySinceMs { get; set; }

    /// <summary>The track the directory shows for it, as last told; -1 for none.</summary>
    public int ListedTrack { get; set; } = -1;

    /// <summary>Last actor number given; numbers are never given twice in one room.</summary>
    public int LastActor { get; set; }

    /// <summary>Slots in ascending actor number: actors only ever count up, so joining order is that order. A plain
    /// list, because relays walk it thousands of times a second and a sorted map allocates on every walk.</summary>
    public List<RoomMember> Members { get; } = new();
    public Dictionary<int, RoomObject> Objects { get; } = new();
    public List<BacklogEntry> Backlog { get; } = new();

    public bool IsJoinable => IsOpen && IsVisible && Members.Count < MaxPlayers;

    public IEnumerable<RoomMember> Active => Members.Where(m => m.IsActive);

    public RoomMember? Member(int actor) => Members.Find(m => m.Actor == actor);
}
