namespace LapRacer.Net.Tests;

public class TransportThreadTests
{
    [Fact]
    public void A_client_keeps_its_connection_and_its_messages_while_the_game_does_not_service_it()
    {
        using var net = new Loopback();
        var host = net.InRoom("Room4242", "Host");
        var paused = net.InRoom("Room4242", "Paused");
        var left = new List<int>();
        host.PlayerLeftRoom += p => left.Add(p.ActorNumber);
        var events = new List<object?>();
        paused.EventReceived += e => events.Add(e.CustomData);
        bool pausedDropped = false;
        paused.Disconnected += _ => pausedDropped = true;

        // A reliable event sent while the paused client is not serviced, then a wait past the transport's
        // disconnect time-out (10 s) with only the host serviced: keep-alives and acks are the network thread's.
        host.RaiseEvent(1, "while away", new RaiseEventOptions(), SendOptions.SendReliable);
        var pause = DateTime.UtcNow + TimeSpan.FromSeconds(12);
        while (DateTime.UtcNow < pause)
        {
            host.Service();
            Thread.Sleep(5);
        }

        net.Until(() => events.Count == 1, "the event sent during the pause arrives");
        Assert.Equal("while away", events[0]);
        Assert.False(pausedDropped);
        Assert.True(paused.InRoom);
        Assert.Empty(left);
        Assert.Equal(2, host.CurrentRoom!.PlayerCount);
    }
}
