/*
 * Checks that PeerQueue.UnreliablePending counts the unreliable packets waiting in a LiteNetLib
 * peer, by connecting a hand-pumped client to a real server on loopback and queueing packets that
 * nothing flushes.
 */
using System.Net;
using LapRacer.Server;
using LiteNetLib;

namespace LapRacer.Net.Tests;

public class PeerQueueTests
{
    [Fact]
    public void The_unreliable_backlog_of_a_peer_is_readable_so_the_server_can_cap_it()
    {
        var serverListener = new EventBasedLiteNetListener();
        serverListener.ConnectionRequestEvent += r => r.Accept();
        // UnsyncedEvents lets the accept handler run on the transport's own thread, as the test
        // never polls the server.
        var server = new LiteNetManager(serverListener) { IPv6Enabled = false, UnsyncedEvents = true };
        // Manual mode: nothing is flushed unless the test asks, so the count is exact on any machine.
        var client = new LiteNetManager(new EventBasedLiteNetListener()) { IPv6Enabled = false };
        try
        {
            Assert.True(server.Start(IPAddress.Loopback, IPAddress.IPv6Any, 0));
            Assert.True(client.StartInManualMode(IPAddress.Loopback, IPAddress.IPv6Any, 0));
            var peer = client.Connect(new IPEndPoint(IPAddress.Loopback, server.LocalPort), "")!;
            var deadline = DateTime.UtcNow + Loopback.Patience;
            while (peer.ConnectionState != ConnectionState.Connected && DateTime.UtcNow < deadline)
            {
                // A manager in manual mode has no thread of its own, so the handshake advances
                // only through these calls.
                client.ManualUpdate(0.01f);
                client.PollEvents();
                Thread.Sleep(2);
            }
            Assert.Equal(ConnectionState.Connected, peer.ConnectionState);

            // The count is compared with a baseline, since connecting may leave packets queued.
            int before = PeerQueue.UnreliablePending(peer);
            for (int i = 0; i < 40; i++) peer.Send(new byte[20], DeliveryMethod.Unreliable);
            Assert.Equal(before + 40, PeerQueue.UnreliablePending(peer));
        }
        finally
        {
            client.Stop();
            server.Stop();
        }
    }
}
