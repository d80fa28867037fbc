using System.Net;
using System.Net.Sockets;
using LapRacer.Net.Protocol;
using LiteNetLib;

namespace LapRacer.Net.Tests.Hostile;

/// <summary>
/// Floods of LAN discovery requests from many addresses (as a forged source would look) and of room lists from a
/// connected peer, while an honest room plays on: the server answers little, never with more than it was sent.
/// </summary>
public class DiscoveryFloodTests
{
    const int Sources = 40;
    static readonly TimeSpan FloodTime = TimeSpan.FromSeconds(3);

    [Fact]
    public void Discovery_requests_from_forty_addresses_get_a_bounded_number_of_answers_no_larger_than_the_requests()
    {
        using var room = new HonestRoom();
        long sentBytes = 0, answerBytes = 0;
        int sent = 0, answers = 0, largest = 0;
        room.Survive("discovery requests from forty addresses", stop =>
        {
            var request = new byte[] { TransportHeader.Unconnected }.Concat(Wire.Encode(MessageKind.LanDiscovery, new LanDiscoveryMessage { Nonce = 1, Region = "asia" })).ToArray();
            var target = new IPEndPoint(IPAddress.Loopback, room.Port);
            var sockets = Enumerable.Range(1, Sources).Select(i =>
            {
                var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
                s.Bind(new IPEndPoint(IPAddress.Parse($"127.0.3.{i}"), 0));
                return s;
            }).ToList();
            var buffer = new byte[4096];
            void Drain()
            {
                foreach (var s in sockets)
                    while (s.Available > 0)
                    {
                        int n = s.Receive(buffer);
                        answers++;
                        answerBytes += n;
                        largest = Math.Max(largest, n);
                    }
            }
            try
            {
                var end = DateTime.UtcNow + FloodTime;
                while (DateTime.UtcNow < end && !stop.IsCancellationRequested)
                {
                    foreach (var s in sockets)
                    {
                        s.SendTo(request, target);
                        sent++;
                        sentBytes += request.Length;
                    }
                    Drain();
                    Thread.Sleep(5);
                }
                Thread.Sleep(300);
                Drain();
            }
            finally
            {
                foreach (var s in sockets) s.Dispose();
            }
        }, TimeSpan.FromSeconds(30));

        Console.WriteLine($"{sent} requests ({sentBytes} bytes) from {Sources} addresses: {answers} answers, {answerBytes} bytes, the largest {largest}");
        Assert.InRange(largest, 1, LanDiscoveryMessage.Size + 1);
        // At most the bursts of the limit in all and its rate for the flood's length, with some slack for a slow run.
        Assert.InRange(answers, 1, (int)(2 * LanAnswerLimiterRate + LanAnswerLimiterRate * (FloodTime.TotalSeconds + 2)));
        Assert.True(answerBytes <= sentBytes / 10, $"{answerBytes} bytes answered to {sentBytes} sent");
    }

    const double LanAnswerLimiterRate = Server.LanAnswerLimiter.PerSecond;

    [Fact]
    public void Room_lists_asked_for_without_pause_are_dropped_beyond_the_limit_and_the_asker_stays()
    {
        using var room = new HonestRoom(Loopback.Unlimited with { ListsPerSecond = 2 });
        int lists = 0;
        RawPeer? asker = null;
        room.Survive("room lists without pause", stop =>
        {
            asker = new RawPeer(room.Port, RawPeer.Hello("Lister"), IPAddress.Parse("127.0.4.1"));
            var end = DateTime.UtcNow + FloodTime;
            while (asker.Peer?.ConnectionState != ConnectionState.Connected && DateTime.UtcNow < end) Thread.Sleep(5);
            for (int i = 0; i < 2000 && DateTime.UtcNow < end && !stop.IsCancellationRequested; i++)
            {
                asker.Send(MessageKind.ListRooms, new ListRoomsMessage());
                if (i % 100 == 0) Thread.Sleep(1);
            }
            Thread.Sleep(500);
            while (asker.Received.TryDequeue(out var m)) if (m.Length > 0 && (MessageKind)m[0] == MessageKind.RoomList) lists++;
        }, TimeSpan.FromSeconds(30));
        try
        {
            // The server's clock stands still in tests: the burst of four is all there is.
            Assert.InRange(lists, 1, 4);
            Assert.Null(asker!.Disconnect);
        }
        finally { asker?.Dispose(); }
    }
}
