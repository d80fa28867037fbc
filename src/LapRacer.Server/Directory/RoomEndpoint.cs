namespace LapRacer.Server.Directory;

/// <summary>Where a room is served: the node and the UDP endpoint of the listener that holds its players.</summary>
/// <param name="Host">Address clients reach the node at; empty means "the address you already talk to".</param>
public sealed record RoomEndpoint(string NodeId, string Host, int Port);
