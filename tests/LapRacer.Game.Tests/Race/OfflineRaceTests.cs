/*
 * Plays complete races on Map1 and compares what the game reports with what the tests note on
 * their own. StartRace stores the player's preferences, loads the scene, hooks the events, waits
 * out the cinematic and the countdown, and returns a Race that the handlers go on filling.
 * DriveToFinish then steers until the finish event has set finishedAt. Only after both calls can a
 * test compare event order, laps, pay and the results panel with those notes.
 */
using LapRacer.Engine;
using LapRacer.Game.Platform;
using LapRacer.Game.Progression;
using LapRacer.Game.Race;
using LapRacer.Game.Services;
using LapRacer.Game.Tracks;

namespace LapRacer.Game.Tests;

/// <summary>A whole offline race on a real track: the player's car on autopilot through the keys, three AI cars.</summary>
public class OfflineRaceTests : IDisposable
{
    readonly TestHost t = new(seed: 7);
    public void Dispose() => t.Dispose();

    /// <summary>Notes every lap-line exit the physics reports to its car.</summary>
    sealed class LineExits : Behaviour
    {
        public readonly List<string> exits = new();
        public override void OnTriggerExit(Collider other)
        {
            if (other.tag is TrackTags.Middle or TrackTags.Finish) exits.Add(other.tag);
        }
    }

    /// <summary>
    /// A lap counts only when the finish line is left after the middle line, and the half lap is
    /// then used up: finish, middle, middle, finish, finish gives 1.
    /// </summary>
    static int LapsByHalfLapRule(List<string> exits)
    {
        int laps = 0;
        bool half = false;
        foreach (var e in exits)
        {
            if (e == TrackTags.Middle) half = true;
            else if (half) { half = false; laps++; }
        }
        return laps;
    }

    sealed class Race
    {
        public required GameManager manager;
        public required InGameMenuController menu;
        public required UserCarController player;
        public required List<AIController> ai;
        public required List<string> events;
        public List<(string name, byte position)> results = new();
        /// <summary>
        /// NaN until the finish event; DriveToFinish and the coin count both test for it.
        /// </summary>
        public double finishedAt = double.NaN;
        public bool adReadyAtFinish;
        /// <summary>Coins picked up on the track by the moment the results were made.</summary>
        public int collected;
        public int pickedUp;
    }

    Race StartRace(string userName, int coins)
    {
        PreferenceStore.SetString(PPConst.UserName, userName);
        PreferenceStore.SetInt(PPConst.Coins, coins);
        PreferenceStore.SetFloat(PPConst.Volume, 0.75f);
        t.Host.Scenes.LoadNow(t.Host.Scenes.IndexOf("Map1"));
        var events = new List<string>();
        // Hooked after the scene has loaded, so handlers that were added during loading run before
        // these. The cinematic ends later, so its event is still caught.
        EventManager.OnGameStartEvent += (laps, players) => events.Add($"start {laps} {players}");
        EventManager.OnHalfLapCompleteEvent += () => events.Add("half");
        EventManager.OnLapFinishEvent += () => events.Add("lap");
        EventManager.OnGameFinishEvent += () => events.Add("finish");
        EventManager.OnShowFinishCinematics += () => events.Add("cinematics");
        EventManager.OnShowResult += () => events.Add("result");
        EventManager.OnLevelCutSceneFinishEvent += () => events.Add("cutscene");
        var race = new Race
        {
            manager = GameManager._Instance!,
            menu = GameManager._Instance!.GetComponent<InGameMenuController>()!,
            player = GameManager._Instance!.playerVehicle!.GetComponent<UserCarController>()!,
            ai = EngineObject.FindObjectsOfType<AIController>(),
            events = events,
        };
        EventManager.PrepareResults += (ref List<PlayerDataForPositionSystem> list) =>
        {
            events.Add("results");
            race.collected = race.menu.userCollectedCoins;
            race.results = list.Select(p => (p.playerName, p.playerPosition)).ToList();
        };
        // A separate count of the coins, closed once the player has finished, to check the menu's
        // own total against.
        CoinsAddEvent.customEvent += coins => { if (double.IsNaN(race.finishedAt)) race.pickedUp += coins; };
        EventManager.OnGameFinishEvent += () =>
        {
            race.finishedAt = t.Host.Clock.time;
            race.adReadyAtFinish = AdsManager.Instance.CanShowAds;
        };

        Assert.True(t.Host.RunUntil(() => t.Host.Ui.IsVisible(RaceHudNames.StartRaceButton), 10f), "start menu after the cinematic");
        // Attached before START is clicked, so that the exits made while racing are noted from the
        // first one.
        race.player.gameObject.AddComponent<LineExits>();
        foreach (var car in race.ai) car.gameObject.AddComponent<LineExits>();
        t.Host.Ui.Click(RaceHudNames.StartRaceButton);
        Assert.True(t.Host.RunUntil(() => race.menu.raceClock!.Started, 10f), "GO after the countdown");
        return race;
    }

    void DriveToFinish(Race race, float maxSeconds)
    {
        var pilot = new Autopilot(t.Host, race.manager.offline.waypointsContainer!);
        var car = race.manager.playerVehicle!;
        // The condition also does the driving: each time it is asked, it lets the pilot steer, and
        // it ends the run once the finish event has come. The keys are let go before the check,
        // whether or not the time ran out.
        bool done = t.Host.RunUntil(() =>
        {
            if (!double.IsNaN(race.finishedAt)) return true;
            pilot.Drive(car);
            return false;
        }, maxSeconds);
        pilot.Release();
        Assert.True(done, $"the player finished (laps {race.player.lapCount}, events {string.Join(",", race.events)})");
    }

    [Fact]
    public void A_whole_race_pays_by_place_counts_the_race_and_shows_results_eight_seconds_after_the_finish()
    {
        // With three races already counted, this one is the fourth: the counter returns to 0 and
        // the review dialog opens, while the total goes from 5 to 6.
        UserData.SetInAppReview(3);
        UserData.SetTotalLevelPlayed(5);
        var race = StartRace("Tester", 100);
        Assert.Equal(3, race.ai.Count);
        var batchRows = new List<int>();
        t.Host.Prefs.BatchRowWritten = batchRows.Add;

        DriveToFinish(race, 400f);

        // Events: the start, a half lap before each lap, and the last lap's three in their order.
        Assert.Equal(["cutscene", "start 2 4"], race.events.Take(2));
        // The ranking publishes the results inside the finish event, before this test's own handler hears it.
        var afterStart = race.events.Skip(2).ToList();
        // Half laps are taken out here; how many there are is left open, and the next lines only
        // ask for at least one before each of the two laps.
        Assert.Equal(["lap", "lap", "results", "finish", "cinematics"], afterStart.Where(e => e != "half"));
        int firstLap = afterStart.IndexOf("lap");
        Assert.Contains("half", afterStart.Take(firstLap));
        Assert.Contains("half", afterStart.Skip(firstLap + 1).TakeWhile(e => e != "lap"));

        // Every car's laps follow the half-lap rule over the line exits it was told of.
        foreach (var car in race.ai.Cast<CarController>().Append(race.player))
            Assert.Equal(LapsByHalfLapRule(car.GetComponent<LineExits>()!.exits), car.lapCount);
        Assert.Equal(2, race.player.lapCount);

        // Results: four rows ranked, the player's row found by name, paid by place plus the coins picked up whole.
        Assert.Equal(4, race.results.Count);
        Assert.Equal([1, 2, 3, 4], race.results.Select(r => (int)r.position));
        // A missing player gives -1 + 1 = 0, which the range check stops before place is used as a
        // divisor.
        int place = race.results.FindIndex(r => r.name == "Tester") + 1;
        Assert.InRange(place, 1, 4);
        int c = race.collected;
        Assert.Equal(race.pickedUp, c);
        // With 20 coins picked up and third place, that is 100 + 20 + 600 / 3 = 320 in the store,
        // and 220 in userCoins, which leaves out the opening balance.
        Assert.Equal(100 + c + 4 * 150 / place, PreferenceStore.GetInt(PPConst.Coins));
        Assert.Equal(c + 4 * 150 / place, race.menu.Results!.userCoins);
        Assert.Equal(6, UserData.GetTotalLevelPlayed());
        Assert.Equal(0, UserData.GetInAppReview());
        // Coins, finished races and the review count went into the store as one change.
        Assert.Equal([0, 1, 2], batchRows);
        Assert.True(t.Host.RunUntil(() => t.Host.Ui.IsVisible(DialogNames.ReviewDialog), 0.5f), "the fourth race asks for a review");
        Assert.False(race.manager.playerVehicle!.canControl);
        Assert.All(race.ai, a => Assert.False(a.carController!.canControl));

        // The results panel comes 8 s of game time after the finish, not before.
        double finish = race.finishedAt;
        t.Host.RunUntil(() => t.Host.Clock.time >= finish + 7.9, 10f);
        Assert.False(t.Host.Ui.IsVisible(RaceHudNames.FinishPanel));
        Assert.DoesNotContain("result", race.events);
        // Game time is a sum of steps and may land a hair below 8 s; the small margin accepts that
        // step, and one more step brings the panel up.
        t.Host.RunUntil(() => t.Host.Clock.time >= finish + 8.0 - 1e-4, 1f);
        t.Step();
        Assert.True(t.Host.Ui.IsVisible(RaceHudNames.FinishPanel));
        Assert.Equal("result", race.events[^1]);
        for (int i = 1; i <= 4; i++)
        {
            // Each row divides coins and reward together: with 20 coins, 620, 310, 206 and 155.
            // The pay checked above keeps the coins whole.
            Assert.Equal(((c + 4 * 150) / i).ToString(), t.Host.Ui.TextOf(RaceHudNames.RowReward + (i - 1)));
            Assert.Equal(DisplayName.Shown(race.results[i - 1].name), t.Host.Ui.TextOf(RaceHudNames.RowName + (i - 1)));
        }
        Assert.False(t.Host.Ui.IsVisible(RaceHudNames.RowName + 4));
        Assert.Equal(new[] { "1st", "2nd", "3rd", "4th" }[place - 1], t.Host.Ui.TextOf(RaceHudNames.PlaceText));
        // The double reward is offered exactly when an ad was ready as the results were made.
        Assert.Equal(race.adReadyAtFinish, t.Host.Ui.Find<Button>(RaceHudNames.DoubleRewardButton)!.interactable);
    }

    [Fact]
    public void A_hostile_stored_name_shows_as_plain_clipped_text_and_the_player_is_still_paid()
    {
        // Mixes rich-text tags, control characters and far more letters than fit, to test the name
        // both on the car's plate and in the results row.
        var name = "<color=red><b>Boss\u0007\n\t" + new string('W', 10_000) + "</b>";
        var race = StartRace(name, 0);
        var plate = race.player.GetComponentInChildren<TextMesh>()!.text;
        Assert.True(plate.Length <= DisplayName.MaxLength, plate);
        Assert.DoesNotContain(plate, char.IsControl);
        Assert.StartsWith("<color=red>", plate);

        DriveToFinish(race, 400f);
        Assert.True(t.Host.RunUntil(() => t.Host.Ui.IsVisible(RaceHudNames.FinishPanel), 9f));

        // The results carry the stored name unchanged, so the full string finds the player; only
        // what is shown is clipped.
        int place = race.results.FindIndex(r => r.name == name) + 1;
        Assert.InRange(place, 1, 4);
        Assert.Equal(race.collected + 4 * 150 / place, PreferenceStore.GetInt(PPConst.Coins));
        var row = t.Host.Ui.Find<Text>(RaceHudNames.RowName + (place - 1))!;
        // With rich text off, the tags are shown as plain characters. The closing ellipsis counts
        // towards MaxLength, so the clipped name is exactly that long.
        Assert.False(row.supportRichText);
        Assert.StartsWith("<color=red><b>Boss", row.text);
        Assert.EndsWith("…", row.text);
        Assert.Equal(DisplayName.MaxLength, row.text.Length);
    }
}
