namespace LapRacer.Net.Protocol;

/// <summary>
/// The first byte LiteNetLib 2.x puts on every datagram: the packet kind in the low five bits, the connection number
/// in the next two, the fragment flag on top. The server's car-state path and the load generator read and write it
/// themselves, so it is spelled out once here; the bytes on the wire stay exactly LiteNetLib's.
/// </summary>
internal static class TransportHeader
{
    /// <summary>A connected, unreliable packet with its payload right after this byte.</summary>
    public const byte Unreliable = 0;

    /// <summary>A message outside any connection, payload right after this byte.</summary>
    public const byte Unconnected = 9;

    /// <summary>A handshake's first packet, which anyone can send from any address.</summary>
    public const byte ConnectRequest = 6;

    /// <summary>The server's yes to a handshake.</summary>
    public const byte ConnectAccept = 7;

    public const int ConnectionNumberBits = 0x60;

    /// <summary>The packet kind of a header.</summary>
    public static int Kind(byte header) => header & 0x1F;

    /// <summary>An unreliable packet of a connection and nothing else (not fragmented, not merged).</summary>
    public static bool IsPlainUnreliable(byte header) => (header & ~ConnectionNumberBits) == Unreliable;
}
