/*
 * Compares the online rules' results with fixed numbers. Ping grades, rewards and time texts are
 * plain static calls, so those tests only pass values in and check what comes back. The wrong-way
 * test needs a scene: it builds checkpoints, a pop-up and a car inside the shared TestHost, then
 * runs time forward so the check can act. Dispose tears that host down after the test.
 */
using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Online;

namespace LapRacer.Game.Tests.Online;

/// <summary>The online race's small rules that need no network: ping grades, rewards, times and the wrong-way check.</summary>
public class OnlineRulesTests : IDisposable
{
    readonly TestHost t = new();

    public void Dispose() => t.Dispose();

    /// <summary>
    /// The rows sit on both sides of each limit: 149 still gets a full green bar, 150 drops to
    /// three quarters, 200 to half and 250 to a quarter. The half bar's colour is 235/255 green and
    /// 4/255 blue.
    /// </summary>
    [Theory]
    [InlineData(0, 1f, 0f, 1f, 0f)]
    [InlineData(149, 1f, 0f, 1f, 0f)]
    [InlineData(150, 0.75f, 0f, 1f, 0f)]
    [InlineData(199, 0.75f, 0f, 1f, 0f)]
    [InlineData(200, 0.5f, 1f, 0.92156863f, 0.015686275f)]
    [InlineData(249, 0.5f, 1f, 0.92156863f, 0.015686275f)]
    [InlineData(250, 0.25f, 1f, 0f, 0f)]
    [InlineData(5000, 0.25f, 1f, 0f, 0f)]
    public void The_ping_read_out_grades_by_the_first_matching_row(int ping, float fill, float r, float g, float b)
    {
        var (f, color) = PingIndicator.Grade(ping);
        Assert.Equal((fill, r, g, b, 1f), (f, color.r, color.g, color.b, color.a));
    }

    /// <summary>
    /// With 4 players the pot is 4 × 150 = 600, so third place gets 600 / 3 = 200 and last place
    /// always ends at 150.
    /// </summary>
    [Theory]
    [InlineData(2, new[] { 300, 150 })]
    [InlineData(3, new[] { 450, 225, 150 })]
    [InlineData(4, new[] { 600, 300, 200, 150 })]
    public void Rewards_are_players_times_150_over_the_place(int entries, int[] byPlace)
    {
        Assert.Equal(byPlace, Enumerable.Range(1, entries).Select(place => MultiPlayerGameManager.Reward(entries, place)));
        // Place 0, which is no finishing place, must pay nothing instead of dividing by zero.
        Assert.Equal(0, MultiPlayerGameManager.Reward(entries, 0));
    }

    /// <summary>
    /// The third decimal is rounded, so 83.4566 becomes 83.457, and trailing zeros are dropped
    /// along with a bare decimal point.
    /// </summary>
    [Theory]
    [InlineData(83.4566f, "83.457")]
    [InlineData(83.0f, "83")]
    [InlineData(61.25f, "61.25")]
    public void Times_show_three_decimals_at_most(float seconds, string text) => Assert.Equal(text, OnlineMode.TimeText(seconds));

    [Theory]
    [InlineData(0f, false)]
    [InlineData(180f, true)]
    [InlineData(120f, false)]
    [InlineData(150f, true)]
    public void The_wrong_way_warning_shows_when_the_car_points_against_the_next_segment(float yaw, bool warned)
    {
        // The checkpoints lie at z = 0, 20 and 40, so the way forward is +Z and yaw 0 faces along
        // it. A car at 120 degrees already points partly backwards yet gets no warning; at 150 it
        // does.
        var points = Enumerable.Range(0, 3).Select(i =>
        {
            var p = new GameObject("Checkpoint" + i);
            p.transform.position = new Vector3(0, 0, 20 * i);
            return p.transform;
        }).ToList();
        var popUp = new GameObject("WrongWay");
        popUp.SetActive(false);
        var car = new GameObject("Car");
        car.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        var check = car.AddComponent<CheckWrongDirection_M>();
        check.GetReferences(points, popUp);
        t.Run(0.25f);
        Assert.Equal(warned, popUp.activeSelf);

        // At the last checkpoint nothing is compared and the warning keeps its state.
        check.OnCheckpointPassed();
        check.OnCheckpointPassed();
        // The mirrored heading would change the answer for yaw 0, 150 and 180 if it were still
        // compared: 150 becomes 30, which would clear the warning.
        car.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (180 - yaw) * MathF.PI / 180f);
        t.Run(0.25f);
        Assert.Equal(warned, popUp.activeSelf);
        // The index wraps, and the checkpoint behind the first is the lap's last.
        Assert.Same(points[1], check.GetPlayersLastCheckPoint());
        check.OnCheckpointPassed();
        Assert.Equal(0, check.currentCheckpointIndex);
        Assert.Same(points[2], check.GetPlayersLastCheckPoint());
    }
}
