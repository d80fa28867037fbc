/*
 * Checks what the race sets up and times: starting places, mini-map markers, the arming of the lap
 * lines, the mini-map camera and the review counter. The constructor loads the race, and tests
 * that need it running then call StartRace. Half laps and finishes are raised as events by hand,
 * so no car has to drive them. A second class loads Map1 under four seeds to check the draw of the
 * AI cars.
 */
using LapRacer.Engine;
using LapRacer.Game.Progression;
using LapRacer.Game.Race;
using LapRacer.Game.Services;
using LapRacer.Vehicles;

namespace LapRacer.Game.Tests;

public class GameManagerTests : RaceSceneFixture
{
    public GameManagerTests() => Load();

    [Fact]
    public void Default_options_put_the_player_on_pole_and_three_AI_cars_behind()
    {
        Assert.Equal((2, 3, 1), (manager.offline.totalLaps, manager.offline.aiCount, manager.offline.difficultyLevel));
        Assert.Equal(4, menu.totalPlayers);
        var ai = EngineObject.FindObjectsOfType<AIController>();
        Assert.Equal(3, ai.Count);
        // Cars settle on their springs after spawning: compare the ground positions.
        int Slot(Transform car) => Array.FindIndex(manager.offline.spawnPoints, s => System.Numerics.Vector2.Distance(new(s.position.X, s.position.Z), new(car.position.X, car.position.Z)) < 0.5f);
        // Slot gives -1 for a car with no spawn point within half a unit, so these expected
        // indexes also prove that no car stands off the grid or shares a place.
        Assert.Equal(0, Slot(manager.playerVehicle!.transform));
        var aiSlots = ai.Select(a => Slot(a.transform)).Order();
        Assert.Equal([1, 2, 3], aiSlots);
        Assert.All(ai, a => Assert.NotEqual("", a.playerName));
        Assert.Same(manager.offline.waypointsContainer, ai[0].GetComponent<AIDriver>()!.waypointsContainer);
        Assert.Equal(manager.waypoints.Count, manager.totalWayPoints.Length);
        // Each car carries its mini-map marker: the player's own kind, the AI cars theirs.
        Assert.NotNull(manager.playerVehicle.transform.Find("MMP(Clone)"));
        Assert.All(ai, a => Assert.NotNull(a.transform.Find("MMAI(Clone)")));
    }

    [Fact]
    public void Lap_lines_arm_two_seconds_after_the_start_and_a_pause_holds_them_back()
    {
        StartRace();
        t.Run(1.0f);
        Click(RaceHudNames.PauseButton);
        Assert.Equal(0, Time.timeScale);
        Assert.Equal(0, AudioListener.volume);
        t.Run(5f);
        // The five seconds pass at time scale 0, so only the one second before the pause counts.
        // After resuming, 0.9 s makes 1.9 and the line is still unarmed; 0.1 more reaches 2.0.
        Assert.False(manager.halfLapTrigger!.isTrigger);
        Click(RaceHudNames.ResumeButton);
        Assert.Equal(0.75f, AudioListener.volume);
        t.Run(0.9f);
        Assert.False(manager.halfLapTrigger.isTrigger);
        t.Run(0.1f);
        Assert.True(manager.halfLapTrigger.isTrigger);
        Assert.False(manager.finishLapTrigger!.isTrigger);

        // The finish line arms only after a half lap, with a delay of its own: unarmed 1.9 s after
        // the event, armed by 2.04 s.
        EventManager.OnHalfLapCompleteEvent?.Invoke();
        t.Run(1.9f);
        Assert.False(manager.finishLapTrigger.isTrigger);
        t.Run(0.14f);
        Assert.True(manager.finishLapTrigger.isTrigger);
        Assert.True(manager.halfLapTrigger.isTrigger);
    }

    [Fact]
    public void The_mini_map_camera_rides_forty_units_over_the_player_looking_down()
    {
        StartRace();
        var camera = manager.playerVehicle!.GetComponentsInChildren<Camera>().Single();
        Assert.Equal(new System.Numerics.Vector3(0, 40, 0), camera.transform.localPosition);
        // Both are unit vectors, so a dot product above 0.999 allows a tilt of less than 2.6
        // degrees.
        Assert.True(System.Numerics.Vector3.Dot(camera.transform.forward, -manager.playerVehicle.transform.up) > 0.999f);
        Assert.NotNull(camera.targetTexture);
        Assert.True(t.Host.Ui.IsVisible(RaceHudNames.MiniMapImage));
    }

    [Fact]
    public void Every_fourth_finished_race_asks_for_a_review_and_each_counts_once()
    {
        // The review service is made on its first request, so its existence tells when one was asked for.
        var counters = new List<(int counter, bool asked)>();
        for (int race = 0; race < 5; race++)
        {
            EventManager.OnGameFinishEvent?.Invoke();
            counters.Add((UserData.GetInAppReview(), EngineObject.FindObjectOfType<InAppReviewManager>() is not null));
        }
        // The counter goes back to 0 on the fourth finish. The fifth entry still says true because
        // the service object, once made, is still there.
        Assert.Equal([(1, false), (2, false), (3, false), (0, true), (1, true)], counters);
        Assert.Equal(5, UserData.GetTotalLevelPlayed());
        Assert.Contains("<color=orange> Game Finished </color>", logged);
    }
}

public class AIDrawTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void AI_templates_are_distinct_and_below_the_last_player_template(int seed)
    {
        using var t = new TestHost(seed);
        t.Host.Scenes.LoadNow(t.Host.Scenes.IndexOf("Map1"));
        var manager = GameManager._Instance!;
        int T = manager.offline.carTemplates.Length;
        // AI car template i carries id i + 1.
        var used = EngineObject.FindObjectsOfType<AIController>().Select(a => a.playerID - 1).ToList();
        Assert.Equal(3, used.Distinct().Count());
        // Index T - 1, the last template, must not be drawn: with six templates, only 0 to 4 would
        // pass.
        Assert.All(used, i => Assert.InRange(i, 0, T - 2));
    }
}
