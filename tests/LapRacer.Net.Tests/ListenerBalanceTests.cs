namespace LapRacer.Net.Tests;

public class ListenerBalanceTests
{
    [Fact]
    public void A_burst_of_new_rooms_spreads_evenly_over_a_nodes_listeners()
    {
        using var net = new Loopback(shards: 4);
        // Everybody arrives on the first listener and asks for a room at the same moment.
        var owners = Enumerable.Range(0, 8).Select(i => net.Connected($"Owner{i}")).ToList();
        for (int i = 0; i < owners.Count; i++) Assert.True(owners[i].CreateRoom($"Room{7000 + i}", new RoomOptions()));
        net.Until(() => owners.All(o => o.InRoom), "every room is made");
        Assert.Equal([2, 2, 2, 2], net.Server.RoomsPerListener);
    }
}
