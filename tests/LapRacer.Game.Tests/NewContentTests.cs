/*
 * Runs a test-only power through a real race on Map1, then checks how TrackCatalog numbers and
 * orders track files. The Beacon entry ties the power together: Definition builds its data, and
 * AddAbility puts a BeaconAbility on the car and hands it that data. From there the test follows
 * the player's path: start button, countdown, pickup, button shown, key pressed, beacon laid. The
 * track tests need no host and work on file names and JSON alone.
 */
using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Powers;
using LapRacer.Game.Progression;
using LapRacer.Game.Race;
using LapRacer.Game.Tracks;

namespace LapRacer.Game.Tests;

/// <summary>
/// New content made at test time and never shipped: a power that is nothing but its rule and one catalog entry,
/// and track files whose numbers sort past nine. The rest of the game takes them up from the catalogs.
/// </summary>
public class NewContentTests
{
    /// <summary>The whole rule of the new power: a beacon laid on a checkpoint ahead, gone after a while.</summary>
    public sealed class BeaconPowerSO : BasePowerSO;

    /// <summary>
    /// The car's side of the power: it holds the definition and overrides what happens on a press.
    /// </summary>
    public sealed class BeaconAbility : Ability
    {
        /// <summary>
        /// Null until the catalog entry's AddAbility fills it; a press before that does nothing.
        /// </summary>
        public BeaconPowerSO? beaconPowerSO;
        /// <summary>
        /// The beacon laid by the latest press, null before the first; the test reads it to find
        /// where it landed.
        /// </summary>
        public GameObject? beacon;

        protected override BasePowerSO? Power => beaconPowerSO;

        /// <summary>
        /// The order matters: DestroyPowerObject works on the beacon field, so called before the
        /// spawn it would schedule the previous beacon, or none, and leave the new one standing.
        /// </summary>
        public override void OnPowerButtonPressed()
        {
            if (beaconPowerSO is null) return;
            SpawnPowerObject();
            DestroyPowerObject(beaconPowerSO.deactivateTime);
            HidePowerButton();
        }

        /// <summary>
        /// Asks for a point 40 units ahead, the distance the race test measures. Without a template
        /// the point is still found but nothing is laid.
        /// </summary>
        public override void SpawnPowerObject()
        {
            startPortalPoint = PowerPointsFinder.FindStartPoint(transform, TotalWayPoints, 40f);
            if (beaconPowerSO?.powerTemplate is { } template) beacon = Instantiate(template, startPortalPoint.position, startPortalPoint.rotation);
        }

        /// <summary>
        /// Only schedules the removal: with the entry's 10 seconds the beacon is still there when
        /// the test looks for it two steps after the press.
        /// </summary>
        public override void DestroyPowerObject(float timeDelay) => Destroy(beacon, timeDelay);
    }

    /// <summary>
    /// The cast gives a PowerName without touching the enum, since a C# enum can hold any value of
    /// its underlying type. Entry and definition share this constant, so they cannot disagree.
    /// </summary>
    const PowerName BeaconName = (PowerName)5;

    /// <summary>The catalog entry.</summary>
    static readonly PowerKind Beacon = new()
    {
        Name = BeaconName,
        Color = new(0.3f, 1f, 0.4f),
        ButtonName = "BeaconButton",
        Caption = "Beacon",
        Hint = "lays a beacon on the road ahead",
        Action = new("Beacon", "Beacon power", InputContext.OfflineRace, InputBinding.Of(Key.D4), InputBinding.Of(GamepadButton.West)),
        Definition = _ => new BeaconPowerSO
        {
            powerName = BeaconName,
            deactivateTime = 10f,
            powerTemplate = GameHost.Current.Templates.Build(() => new GameObject("Beacon")),
        },
        AddAbility = (car, definition) =>
        {
            // The definition is set only once AddComponent has returned, so anything the component
            // does while being added sees it as null.
            var beacon = car.gameObject.AddComponent<BeaconAbility>();
            beacon.beaconPowerSO = (BeaconPowerSO)definition;
            return beacon;
        },
    };

    [Fact]
    public void A_fourth_power_gets_its_pickups_in_a_lane_of_its_own_a_button_a_key_and_its_rule_on_the_car()
    {
        // The three built-in powers stay in the list, so the beacon has to find a lane beside
        // theirs.
        using var t = new TestHost(powers: [PowerCatalog.Portal, PowerCatalog.Ramp, PowerCatalog.Spike, Beacon]);
        PreferenceStore.SetInt(PPConst.First, 1);
        t.Host.Scenes.LoadNow(t.Host.Scenes.IndexOf("Map1"));
        var manager = GameManager._Instance!;
        Assert.True(t.Host.RunUntil(() => t.Host.Ui.IsVisible(RaceHudNames.StartRaceButton), 10f), "the start menu shows");
        t.Host.Ui.Click(RaceHudNames.StartRaceButton);
        var car = manager.playerVehicle!;
        // Waits until the car takes control input; the key press further down is meant to reach a
        // car that is racing.
        Assert.True(t.Host.RunUntil(() => car.canControl, 10f), "GO");

        // Four lanes on every power row, each power on its own: no two powers' pickups share a place.
        var spawners = EngineObject.FindObjectsOfType<CollectibleSpawner>().Where(s => s.collectibleType != CollectibleType.Coin).ToList();
        Assert.Equal(4, spawners.Count);
        var beaconSpawner = Assert.Single(spawners, s => s.collectibleType == Beacon.Pickup);
        // Guards the check below, which would pass for a lane with no pickups, and the use of the
        // first pickup later.
        Assert.NotEmpty(beaconSpawner.SpawnedObjects);
        var places = spawners.SelectMany(s => s.SpawnedObjects.Select(o => o.transform.position)).ToList();
        // Two pickups at one position would leave Distinct one short. Vector3 compares exactly, so
        // only identical coordinates count as shared.
        Assert.Equal(places.Count, places.Distinct().Count());

        // Picked up, its button shows; its key fires the rule, which lays the beacon ahead.
        var ability = car.GetComponent<BeaconAbility>();
        Assert.NotNull(ability);
        Assert.False(t.Host.Ui.IsVisible(Beacon.ButtonName));
        var pickup = beaconSpawner.SpawnedObjects[0];
        // Puts the car right on the pickup instead of driving there; the wait below gives the game
        // up to 2 seconds to notice.
        car.Transport(pickup.transform.position, car.transform.rotation);
        Assert.True(t.Host.RunUntil(() => t.Host.Ui.IsVisible(Beacon.ButtonName), 2f), "the beacon's button shows once it is picked up");
        // The step between press and release matters: released at once, the key would never be
        // down during a step.
        t.Host.Input.Press(Key.D4);
        t.Step();
        t.Host.Input.Release(Key.D4);
        t.Step();
        Assert.NotNull(ability.beacon);
        // A straight line from the car, taken after the steps in which it may have moved.
        Assert.True(Vector3.Distance(ability.beacon.transform.position, car.transform.position) >= 40f);
        Assert.False(t.Host.Ui.IsVisible(Beacon.ButtonName));
    }

    /// <summary>
    /// The whole run of digits counts, so map10 gives 10 and not 1. A name without a number gets
    /// the largest int and so sorts last.
    /// </summary>
    [Theory]
    [InlineData("map0-valley.json", 0)]
    [InlineData("map2-frost.json", 2)]
    [InlineData("map10-harbour.json", 10)]
    [InlineData("valley.json", int.MaxValue)]
    public void A_track_file_is_placed_by_its_number(string file, int number) => Assert.Equal(number, TrackCatalog.NumberOf(file));

    [Fact]
    public void Track_files_past_nine_come_after_the_single_digits()
    {
        var first = TrackCatalog.EmbeddedFiles().Single(f => f.file.StartsWith("map0-", StringComparison.Ordinal)).json;
        // Parses the real track anew on each call, so renaming one copy leaves the others alone;
        // all but the name stays valid track data.
        string Named(string name)
        {
            var track = System.Text.Json.Nodes.JsonNode.Parse(first)!.AsObject();
            track["name"] = name;
            return track.ToJsonString();
        }
        // Handed over out of order. Sorted as text, map10 would come before map2 and give One,
        // Ten, Two.
        var files = new[] { ("map10-ten.json", Named("Ten")), ("map2-two.json", Named("Two")), ("map1-one.json", Named("One")) };
        Assert.Equal(["One", "Two", "Ten"], TrackCatalog.Read(files).Select(d => d.Name));
    }
}
