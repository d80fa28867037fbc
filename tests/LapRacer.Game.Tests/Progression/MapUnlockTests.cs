/*
 * Checks how finished races fill the progress bars on the map panel and unlock the next map.
 * RacesThenOpen raises the stored race total and reopens the panel, since the bars take in new
 * races only when it opens. The tests then compare the percent texts, the bar images and the
 * counters in UserData. Those counters separate the races played from the ones already added to
 * the current bar, and both return to zero when a bar fills.
 */
using LapRacer.Engine;
using LapRacer.Game.Menus;
using LapRacer.Game.Progression;
using LapRacer.Game.Tracks;

namespace LapRacer.Game.Tests.Menus;

public class MapUnlockTests : IDisposable
{
    readonly MenuFixture m = new();
    public void Dispose() => m.Dispose();

    MapUnlockController Progress => m.S.mapUnlockController!;

    /// <summary>Finishes races as the race scene counts them, then shows the map panel again.</summary>
    void RacesThenOpen(int races)
    {
        UserData.SetTotalLevelPlayed(UserData.GetTotalLevelPlayed() + races);
        // An open panel has to be left first, because the click on the offline button below is
        // what opens it and counts the races.
        if (m.Shown(MapMenuNames.MapSeletionMenuUI)) m.Click(MapMenuNames.MapBackButton);
        else m.Click(MainMenuNames.MainPlayButton);
        m.Click(MapMenuNames.OfflineButton);
    }

    [Fact]
    public void Three_races_fill_the_first_bar_a_third_at_a_time_and_unlock_the_second_map()
    {
        Assert.Equal(3, Progress.maps[0].mapUlockAmount);
        RacesThenOpen(1);
        // One race of three is a fill of 0.333, shown as a whole percent; two races round up to
        // 67.
        Assert.Equal("33", m.Text(MapMenuNames.Percent + 0));
        Assert.Equal(1f / 3, UserData.GetFilledProgress(0), 5);
        // The race is now marked as counted, so opening the panel again without a new race would
        // not add it twice.
        Assert.Equal(1, UserData.GetProgressFilledCount());
        Assert.Equal(3, UserData.GetMapAccessAmount());
        Assert.Equal(0, Progress.mapToUnlock);

        RacesThenOpen(1);
        Assert.Equal("67", m.Text(MapMenuNames.Percent + 0));
        Assert.True(m.Shown(MapMenuNames.LockImage + 1));

        RacesThenOpen(1);
        Assert.Equal("100", m.Text(MapMenuNames.Percent + 0));
        Assert.Equal(1f, Progress.maps[0].progressBar!.fillAmount);
        Assert.True(UserData.CheckLevel(1));
        Assert.False(m.Shown(MapMenuNames.LockImage + 1));
        // Unlocking clears both counters, so the next bar starts from no races.
        Assert.Equal((0, 0), (UserData.GetTotalLevelPlayed(), UserData.GetProgressFilledCount()));
        Assert.Equal(1, Progress.mapToUnlock);

        // The next bar takes over at the next opening.
        RacesThenOpen(1);
        Assert.Equal("100", m.Text(MapMenuNames.Percent + 0));
        // The second bar needs four races, so one race fills a quarter of it while the first bar
        // stays at 100.
        Assert.Equal("25", m.Text(MapMenuNames.Percent + 1));
        Assert.Equal(4, UserData.GetMapAccessAmount());
    }

    [Fact]
    public void With_no_race_since_the_bars_show_their_stored_fill_and_nothing_changes()
    {
        // The fills are stored directly with no races behind them, so a panel that worked them out
        // from the counters would show something else.
        UserData.SetFilledProgress(0.5f, 0);
        UserData.SetFilledProgress(0.25f, 1);
        RacesThenOpen(0);
        Assert.Equal(("50", "25"), (m.Text(MapMenuNames.Percent + 0), m.Text(MapMenuNames.Percent + 1)));
        Assert.Equal(0.5f, UserData.GetFilledProgress(0));
        Assert.Equal(0, UserData.GetProgressFilledCount());
    }

    [Fact]
    public void Races_finished_before_an_opening_are_added_together()
    {
        // Two races arrive in one opening and give the same 67 as two openings with one race each.
        RacesThenOpen(2);
        Assert.Equal("67", m.Text(MapMenuNames.Percent + 0));
        Assert.Equal(2, UserData.GetProgressFilledCount());
    }

    [Fact]
    public void Races_beyond_what_a_bar_needs_unlock_it_and_are_not_carried()
    {
        RacesThenOpen(5);
        Assert.True(UserData.CheckLevel(1));
        Assert.Equal("100", m.Text(MapMenuNames.Percent + 0));
        Assert.Equal((0, 0), (UserData.GetTotalLevelPlayed(), UserData.GetProgressFilledCount()));
        // The first bar needs three races. The other two are dropped and do not start the second
        // bar.
        Assert.Equal(0f, UserData.GetFilledProgress(1));
    }

    [Fact]
    public void A_bar_of_ten_races_unlocks_on_the_tenth_although_tenths_do_not_sum_to_one()
    {
        // Adding 0.1 ten times in binary floating point does not land exactly on 1, so comparing
        // such a sum with 1 is no reliable test for a full bar.
        Progress.maps[0].mapUlockAmount = 10;
        for (int race = 1; race <= 9; race++)
        {
            RacesThenOpen(1);
            Assert.False(UserData.CheckLevel(1), $"unlocked after {race}");
        }
        RacesThenOpen(1);
        Assert.True(UserData.CheckLevel(1));
    }

    [Fact]
    public void With_every_map_open_the_last_bar_fills_and_once_full_is_left_alone()
    {
        // With no locked map left, the last bar becomes the one to fill.
        for (int i = 0; i < TrackCatalog.Count; i++) UserData.UnlockLevel(i);
        int last = Progress.maps.Count - 1;
        UserData.SetFilledProgress(1f, last);
        RacesThenOpen(2);
        Assert.Equal(last, Progress.mapToUnlock);
        Assert.Equal(1f, UserData.GetFilledProgress(last));
        // A full bar takes no more races: the two stay in the total and the counted number stays
        // 0.
        Assert.Equal(2, UserData.GetTotalLevelPlayed());
        Assert.Equal(0, UserData.GetProgressFilledCount());
    }

    [Fact]
    public void The_fill_is_set_at_once_even_with_the_game_clock_stopped()
    {
        // At time scale 0 a fill animated over game time would never arrive, so the bar must be
        // set directly.
        Time.timeScale = 0;
        RacesThenOpen(1);
        Assert.Equal(1f / 3, Progress.maps[0].progressBar!.fillAmount, 5);
        Time.timeScale = 1;
    }

    [Fact]
    public void The_share_of_one_race_is_one_over_the_races_a_bar_needs()
        => Assert.Equal(0.25f, Progress.GetFillPercent(4));

    // Values a damaged or hand-edited store can hold; opening the panel must still come back at once.
    [Theory]
    [InlineData(100000, 0, 0f)]
    [InlineData(5, -2147483647, 0f)]
    [InlineData(int.MaxValue, 0, 0.5f)]
    [InlineData(3, 0, -1e30f)]
    [InlineData(3, 0, float.PositiveInfinity)]
    public void Any_stored_counters_leave_the_map_panel_responsive(int level, int counted, float storedFill)
    {
        // The pairs are chosen to strain the arithmetic. 5 played less -2147483647 counted is
        // 2147483652, which is more than an int can hold, and 100000 races would show up any slow
        // work done race by race.
        UserData.SetTotalLevelPlayed(level);
        UserData.SetProgressFilledCount(counted);
        UserData.SetFilledProgress(storedFill, 0);
        m.Click(MainMenuNames.MainPlayButton, MapMenuNames.OfflineButton);
        Assert.True(m.Shown(MapMenuNames.MapSeletionMenuUI));
        // Parsing as an int also demands plain digits, so an infinite fill printed as it stands
        // would throw here.
        Assert.InRange(int.Parse(m.Text(MapMenuNames.Percent + 0)!), 0, 100);
        m.Click(MapMenuNames.MapBackButton);
        Assert.False(m.Shown(MapMenuNames.MapSeletionMenuUI));
    }
}
