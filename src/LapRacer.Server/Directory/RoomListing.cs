namespace LapRacer.Server.Directory;

/// <summary>A room a random join may go to.</summary>
public sealed record RoomListing(string Name, RoomEndpoint Endpoint);
