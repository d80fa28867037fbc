using System.Net;
using LapRacer.Net.Protocol;
using LiteNetLib;
using LiteNetLib.Layers;

namespace LapRacer.Server;

/// <summary>
/// Takes car state, nearly all of a node's inbound traffic, off LiteNetLib's receive path before LiteNetLib parses
/// it: a plain unreliable datagram of a known peer whose message is a state goes straight to <c>take</c>, which relays
/// it and returns true, or returns false to leave the datagram to LiteNetLib as usual. Everything else (other kinds,
/// merged or fragmented packets, strangers, and whatever <c>take</c> cannot vouch for) passes untouched.
/// <c>heard</c> learns of every other datagram a known peer sends after its handshake: proof that it is there.
/// </summary>
internal sealed class StateIntake(StateIntake.Take take, Action<LiteNetPeer> heard) : PacketLayerBase(0)
{
    /// <param name="connectionBits">The connection number bits of the datagram's header.</param>
    /// <param name="message">The message after LiteNetLib's header: kind, view id, sequence, state.</param>
    public delegate bool Take(LiteNetPeer peer, int connectionBits, Span<byte> message);

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        // LiteNetLib hands over the peer itself as the end point when the sender's address is a connected peer's.
        if (endPoint is not LiteNetPeer peer || length < 1) return;
        if (length > 1 && data[1] == (byte)MessageKind.State && TransportHeader.IsPlainUnreliable(data[0])
            && take(peer, data[0] & TransportHeader.ConnectionNumberBits, data.AsSpan(1, length - 1)))
            length = 0; // taken: LiteNetLib drops a datagram of no length
        else if (TransportHeader.Kind(data[0]) != TransportHeader.ConnectRequest) heard(peer);
    }

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
    {
    }
}
