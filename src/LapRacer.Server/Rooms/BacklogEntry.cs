namespace LapRacer.Server.Rooms;

/// <summary>A buffered RPC (ViewId set) or a cached event (ViewId 0), replayed in order to later joiners.</summary>
internal sealed record BacklogEntry(int ViewId, byte[] Notice);
