using LapRacer.Game.Race;

namespace LapRacer.Game.Tests.Online;

/// <summary>Four players race; one machine drops out mid-race and never comes back.</summary>
public class DroppedPlayerTests : IDisposable
{
    readonly OnlineHosts hosts = new();

    public void Dispose() => hosts.Dispose();

    [Fact]
    public void The_others_are_told_and_their_results_appear_once_the_dropped_slot_expires()
    {
        var players = new[] { "Alice", "Bruno", "Chen", "Dara" }.Select(n => hosts.Add(n)).ToArray();
        var (a, b, c, d) = (players[0], players[1], players[2], players[3]);
        hosts.Room(players);
        hosts.StartRace(players);
        hosts.UntilStarted(players);
        hosts.DriveLaps(a, 1);

        int dara = d.Actor;
        hosts.Kill(d);
        var others = new[] { a, b, c };
        hosts.Until(() => others.All(p => p.Do(() => p.Net.CurrentRoom!.GetPlayer(dara)!.IsInactive)), "everyone sees Dara drop", 60);

        hosts.DriveLaps(a, 1);
        hosts.DriveLaps(b, 2);
        hosts.DriveLaps(c, 2);
        hosts.Settle();
        // Dara's slot is kept for the player time-to-live: she still counts, has no time, and her car waits, stopped.
        Assert.DoesNotContain(others, p => p.Finished());
        Assert.All(others, p => Assert.Contains(p.Cars(), car => car.view!.OwnerActorNr == dara));
        Assert.All(others, p => Assert.False(p.Shown(OnlineHudNames.NotificationPopup)));

        hosts.Clock.Advance(TimeSpan.FromMilliseconds(30_001));
        hosts.Until(() => others.All(p => p.Finished()), "the results once Dara's slot expired", 60);
        // Gone for good: everyone is told, and her car goes.
        Assert.All(others, p => Assert.Equal("Dara has left the Race", p.Text(OnlineHudNames.NotificationText)));
        hosts.Until(() => others.All(p => p.Cars().All(car => car.view!.OwnerActorNr != dara)), "Dara's car goes", 10);
        Assert.All(others, p => Assert.Equal(["Alice", "Bruno", "Chen"], p.Results().Select(r => r.name)));
        // Three entries: 450, 225, 150.
        Assert.Equal([450, 225, 150], new[] { a, b, c }.Select(p => p.Coins));
    }
}
