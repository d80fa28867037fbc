namespace LapRacer.Net;

public sealed class RoomOptions
{
    public bool IsVisible { get; set; } = true;
    public bool IsOpen { get; set; } = true;
    public byte MaxPlayers { get; set; } = 4;
    /// <summary>How long the slot of a player who dropped out is kept, in milliseconds.</summary>
    public int PlayerTtl { get; set; } = 30000;
    /// <summary>How long a room with no active player survives, in milliseconds.</summary>
    public int EmptyRoomTtl { get; set; } = 30000;
}
