/*
 * Races a hundred connected clients for the three seats left beside the host, and checks that
 * those seats are filled once each, that the other joins are refused as full, and that actor
 * numbers run from 1 to 4.
 */
namespace LapRacer.Net.Tests;

public class ConcurrencyTests
{
    [Fact]
    public void Of_a_hundred_clients_racing_into_one_room_exactly_four_get_in()
    {
        // All hundred come from 127.0.0.1 at once, more than one address may bring by default.
        using var net = new Loopback(options: o => o with { MaxHandshakesPerAddress = 200, MaxPlayersPerAddress = 200 });
        var clients = Enumerable.Range(0, 100).Select(i => net.NewClient($"R{i}")).ToList();
        foreach (var c in clients) Assert.True(c.ConnectUsingSettings());
        net.Until(() => clients.All(c => c.IsConnectedAndReady), "all hundred connect");

        var host = net.InRoom("Room9999", "Host");
        var refused = new List<short>();
        foreach (var c in clients) c.JoinRoomFailed += (code, _) => refused.Add(code);
        foreach (var c in clients) Assert.True(c.JoinRoom("Room9999"));
        // Counts entries and refusals together, so the wait ends once they add up to a hundred: 3
        // in and 97 refused. Checking for three entries alone could pass before a late fourth got
        // in.
        net.Until(() => clients.Count(c => c.InRoom) + refused.Count == clients.Count, "every join is answered");

        Assert.Equal(3, clients.Count(c => c.InRoom));
        Assert.Equal(97, refused.Count);
        Assert.All(refused, code => Assert.Equal(NetErrorCode.GameFull, code));
        net.Until(() => host.CurrentRoom!.PlayerCount == 4, "the host sees a full room");
        Assert.Equal([1, 2, 3, 4], host.PlayerList.Select(p => p.ActorNumber));
    }
}
