namespace LapRacer.Net;

/// <summary>Whether the room keeps a raised event for players who join later.</summary>
public enum EventCaching : byte { DoNotCache, AddToRoomCache }
