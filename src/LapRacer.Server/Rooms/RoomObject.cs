namespace LapRacer.Server.Rooms;

/// <summary>A networked object and the notice that creates it on a client that joins later.</summary>
internal sealed record RoomObject(int ViewId, int Owner, byte[] CreateNotice);
