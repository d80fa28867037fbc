namespace LapRacer.Net.Protocol;

/// <summary>Why the server turned a connection or a request down.</summary>
public enum RefusalReason : byte
{
    None,
    ProtocolVersion,
    BadHandshake,
    RegionNotServed,
    ServerFull,
    NotAllowed,
    TooLarge,
    RateLimited,
    Malformed,
}
