namespace LapRacer.Net;

/// <summary>
/// What brings a player back into its kept slot of a room: where the server is, the room, the slot's actor number
/// and the secret the server gave with it. Only the server can tell whether it still holds; the slot is kept for
/// <see cref="PlayerTtlMs"/> after the connection ends.
/// </summary>
public sealed record RejoinTicket(string Host, int Port, string Region, string RoomName, int Actor, byte[] Token, int PlayerTtlMs)
{
    // The secret stays out of logs and messages.
    public override string ToString() => $"{RoomName} #{Actor} on {Host}:{Port}";
}
