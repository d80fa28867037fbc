using System.Runtime.CompilerServices;
using LiteNetLib;

namespace LapRacer.Server;

/// <summary>
/// How many unreliable packets wait in a peer's send queue. LiteNetLib 2.1.5 keeps that count private and lets the
/// queue grow without bound when its send thread falls behind (hundreds of MB under overload), so the server reads
/// it to drop car state for a peer that cannot take more. Should a later LiteNetLib lack the field, the cap is off.
/// </summary>
internal static class PeerQueue
{
    static bool unavailable;

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_unreliablePendingCount")]
    static extern ref int UnreliablePendingCount(LiteNetPeer peer);

    public static int UnreliablePending(LiteNetPeer peer)
    {
        if (unavailable) return 0;
        try { return Volatile.Read(ref UnreliablePendingCount(peer)); }
        catch (MissingFieldException)
        {
            unavailable = true;
            return 0;
        }
    }
}
