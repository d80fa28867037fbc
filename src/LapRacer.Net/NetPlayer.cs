namespace LapRacer.Net;

/// <summary>A player as the service reports it. Only the local player's nick name and properties can be written.</summary>
public sealed class NetPlayer
{
    readonly NetClient client;
    internal readonly Dictionary<string, object?> properties;

    internal NetPlayer(NetClient client, int actorNumber, string nickName, bool isLocal, Dictionary<string, object?> properties)
    {
        this.client = client;
        ActorNumber = actorNumber;
        NickNameValue = nickName;
        IsLocal = isLocal;
        this.properties = properties;
    }

    /// <summary>1 for the first player of a room, counting up in joining order; -1 outside a room.</summary>
    public int ActorNumber { get; }

    public bool IsLocal { get; }

    /// <summary>True while the player's slot is kept after it dropped out or left keeping it.</summary>
    public bool IsInactive { get; internal set; }

    internal string NickNameValue { get; set; }

    /// <summary>The nick name; writing it is allowed for the local player only and reaches the others.</summary>
    public string NickName
    {
        get => NickNameValue;
        set { if (IsLocal) client.SetNickName(value); }
    }

    public IReadOnlyDictionary<string, object?> CustomProperties => properties;

    public bool IsMasterClient => client.CurrentRoom is { } room && room.MasterClientId == ActorNumber;

    /// <summary>
    /// Publishes the given keys for the local player; every client of the room, this one included, hears of the
    /// change through the properties-update callback. False for another player or a table that cannot be sent.
    /// </summary>
    public bool SetCustomProperties(IReadOnlyDictionary<string, object?> table) => IsLocal && client.SetLocalProperties(table);

    public override string ToString() => $"#{ActorNumber} '{NickNameValue}'";
}
