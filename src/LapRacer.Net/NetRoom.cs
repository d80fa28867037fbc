namespace LapRacer.Net;

/// <summary>The room the client is in, as the server last told it.</summary>
public sealed class NetRoom
{
    readonly NetClient client;
    internal readonly SortedDictionary<int, NetPlayer> players = new();
    bool isOpen, isVisible;

    internal NetRoom(NetClient client, string name, byte maxPlayers, bool isOpen, bool isVisible)
    {
        this.client = client;
        Name = name;
        MaxPlayers = maxPlayers;
        this.isOpen = isOpen;
        this.isVisible = isVisible;
    }

    public string Name { get; }
    public byte MaxPlayers { get; }

    /// <summary>Players holding a slot, inactive ones included.</summary>
    public byte PlayerCount => (byte)players.Count;

    public int MasterClientId { get; internal set; }

    /// <summary>The scene the master client loaded for the room when this client entered it; -1 before any.</summary>
    public int Scene { get; internal set; } = -1;

    public IReadOnlyDictionary<int, NetPlayer> Players => players;

    /// <summary>Whether others may join; only the master client can change it.</summary>
    public bool IsOpen
    {
        get => isOpen;
        set { if (client.SendRoomFlags(value, isVisible)) isOpen = value; }
    }

    /// <summary>Whether random matching may pick the room; only the master client can change it.</summary>
    public bool IsVisible
    {
        get => isVisible;
        set { if (client.SendRoomFlags(isOpen, value)) isVisible = value; }
    }

    internal void SetFlags(bool open, bool visible)
    {
        isOpen = open;
        isVisible = visible;
    }

    public NetPlayer? GetPlayer(int actorNumber) => players.GetValueOrDefault(actorNumber);
}
