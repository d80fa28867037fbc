namespace LapRacer.Server.Rooms;

/// <summary>A room's state; touched only under its shard's lock.</summary>
internal sealed class Room(string region, string name, byte maxPlayers, int playerTtlMs, int emptyRoomTtlMs)
{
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

    /// <summary>Last actor number given; numbers are never given twice in one room.</summary>
    public int LastActor { get; set; }

    public SortedDictionary<int, RoomMember> Members { get; } = new();
    public Dictionary<int, RoomObject> Objects { get; } = new();
    public List<BacklogEntry> Backlog { get; } = new();

    public bool IsJoinable => IsOpen && IsVisible && Members.Count < MaxPlayers;

    public IEnumerable<RoomMember> Active => Members.Values.Where(m => m.IsActive);
}
