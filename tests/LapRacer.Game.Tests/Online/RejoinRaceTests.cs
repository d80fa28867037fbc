using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Menus;
using LapRacer.Game.Online;
using LapRacer.Game.Race;
using LapRacer.Net;
using LapRacer.Vehicles;

namespace LapRacer.Game.Tests.Online;

/// <summary>A player whose game ends mid-race starts it again and is offered the race back.</summary>
public class RejoinRaceTests : IDisposable
{
    readonly OnlineHosts hosts = new();

    public void Dispose() => hosts.Dispose();

    static (int pos, int of)? Place(OnlineHosts.Player p) => p.Do(() => EngineObject.FindObjectOfType<OnlinePlaces>()!.Place());

    static Vector3 Position(OnlineHosts.Player viewer, int owner) =>
        viewer.Do(() => viewer.Cars().Single(c => c.view!.OwnerActorNr == owner).transform.position);

    [Fact]
    public void A_game_killed_mid_race_and_started_again_takes_back_its_slot_car_laps_and_place()
    {
        var a = hosts.Add("Alice");
        var b = hosts.Add("Bruno");
        hosts.Room(a, b);
        hosts.StartRace(a, b);
        hosts.UntilStarted(a, b);
        int bruno = b.Actor;
        hosts.DriveLaps(b, 1);
        // Bruno drives somewhere along the track; Alice sees him there.
        var spot = b.Do(() => b.Race().waypoints[3]);
        var there = b.Do(() => spot.position + Vector3.UnitY * 0.5f);
        b.Do(() => b.OwnCar().GetComponent<VehicleController>()!.Transport(there, spot.rotation));
        // The server's clock moves only by hand, and with it the rate at which it relays car states.
        hosts.Until(() => { hosts.Clock.Advance(TimeSpan.FromMilliseconds(20)); return Vector3.Distance(Position(a, bruno), there) < 1f; }, "Alice sees Bruno's car there", 20);
        Assert.Equal((1, 2), Place(b));

        hosts.Kill(b);
        hosts.Until(() => a.Do(() => a.Net.CurrentRoom!.GetPlayer(bruno)!.IsInactive), "Alice hears Bruno dropped");
        hosts.Run(1f);
        // The car waits where it was; no notice yet, the slot is kept.
        Assert.True(Vector3.Distance(Position(a, bruno), there) < 1f);
        Assert.False(a.Shown(OnlineHudNames.NotificationPopup));

        var again = hosts.Restart(b);
        hosts.Until(() => again.Shown(LobbyNames.RejoinButton), "the menu offers the race back", 10);
        again.Click(LobbyNames.RejoinButton);
        hosts.Until(() => again.Scene == a.Scene && again.Do(() => EngineObject.FindObjectOfType<MultiPlayerGameManager>() is { online.resuming: true }) && again.Cars().Count == 2
            && again.Do(() => again.OwnCar().checkWrongDirection is not null && VehicleSceneManager.Instance.activePlayerVehicle is { canControl: true }), "Bruno races again", 30);
        Assert.Equal(bruno, again.Actor);
        Assert.False(again.Shown(OnlineHudNames.WaitingPanel));
        var own = again.OwnCar();
        Assert.True(again.Do(() => Vector3.Distance(own.transform.position, there)) < 1f, "the car is back where the others last saw it");
        Assert.Equal(1, again.Do(() => own.lapCount));
        Assert.Equal("Laps 2/2", again.Do(() => again.Race().hud!.lapText.text));
        hosts.Until(() => a.Do(() => !a.Net.CurrentRoom!.GetPlayer(bruno)!.IsInactive) && Place(a) == (2, 2) && Place(again) == (1, 2), "both see Bruno ahead");
        Assert.False(a.Shown(OnlineHudNames.NotificationPopup));

        // The second lap finishes his race; Alice's two finish hers, and both agree.
        hosts.DriveLaps(again, 1);
        hosts.DriveLaps(a, 2);
        hosts.Until(() => a.Finished() && again.Finished(), "both have the results");
        Assert.Equal(["Bruno", "Alice"], a.Results().Select(r => r.name));
        Assert.Equal(a.Results(), again.Results());
    }
}
