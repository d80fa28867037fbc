namespace LapRacer.Net.Tests;

public class RateLimitTests
{
    [Fact]
    public void A_chat_flood_is_cut_to_the_allowed_burst_and_the_room_goes_on()
    {
        // The server's clock stands still here, so no tokens come back during the flood: exactly the burst passes.
        using var net = new Loopback(Loopback.Unlimited with { EventsPerSecond = 10 });
        var flooder = net.InRoom("Room7777", "Flood");
        var reader = net.InRoom("Room7777", "Read");
        int got = 0;
        reader.EventReceived += _ => got++;
        for (int i = 0; i < 100; i++)
            flooder.RaiseEvent(1, new[] { "Flood", $"spam {i}", "ALL" }, new RaiseEventOptions { Receivers = ReceiverGroup.Others }, SendOptions.SendReliable);
        net.Settle();
        Assert.Equal(20, got);
        Assert.Contains(net.ServerLog, l => l.Contains("faster than allowed"));

        net.Time.Advance(1000); // ten more a second
        for (int i = 0; i < 30; i++)
            flooder.RaiseEvent(1, new[] { "Flood", "again", "ALL" }, new RaiseEventOptions { Receivers = ReceiverGroup.Others }, SendOptions.SendReliable);
        net.Settle();
        Assert.Equal(30, got);
    }
}
