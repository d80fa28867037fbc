/*
 * Fills one address's share of three players on a loopback server, then checks that a fourth is
 * refused with a reason, that a peer from another address is welcomed, and that a leaver's place
 * can be taken again.
 */
using System.Net;
using LapRacer.Net.Protocol;

namespace LapRacer.Net.Tests;

/// <summary>What one address may hold on a node: its share of players, and no more, whoever else comes.</summary>
public class AdmissionTests
{
    [Fact]
    public void One_address_gets_its_share_of_players_another_address_still_gets_in_and_a_leaver_frees_a_place()
    {
        using var net = new Loopback(options: o => o with { MaxPlayersPerAddress = 3 });
        var three = Enumerable.Range(0, 3).Select(i => net.Connected($"P{i}")).ToList();
        var fourth = net.NewClient("P3");
        DisconnectCause? cause = null;
        fourth.Disconnected += c => cause = c;
        // True here does not mean admitted: the refusal arrives later through Disconnected, so the
        // handler is attached first.
        Assert.True(fourth.ConnectUsingSettings());
        net.Until(() => cause is not null, "the fourth from 127.0.0.1 is refused");
        Assert.Equal(DisconnectCause.ConnectionRefused, cause);
        Assert.Equal("Too many players from your address are connected to this server.", fourth.DisconnectMessage);

        using (var other = new RawPeer(net.Server.Port, RawPeer.Hello("Other"), IPAddress.Parse("127.0.0.2")))
            Assert.NotNull(other.Next<WelcomeMessage>(MessageKind.Welcome));

        three[0].Disconnect();
        // Waits until both the leaver and the other address's peer are gone from the count;
        // connecting P4 sooner could still meet a full share.
        net.Until(() => net.Server.PlayerCount == 2, "the server sees one leave");
        net.Connected("P4");
    }
}
