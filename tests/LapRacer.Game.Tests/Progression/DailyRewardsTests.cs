/*
 * Opens the daily reward panel of a full menu and claims prizes under a clock that the tests
 * control. The constructor replaces the panel's clock with the now field before opening it, so
 * moving now is how a test lets days pass. Claim steps one frame and then clicks through the prize
 * pop-up. Results are read both from the panel's texts and from the preference store, which keeps
 * the coins, the last day claimed and its time.
 */
using LapRacer.Engine;
using LapRacer.Game.Menus;
using LapRacer.Game.Progression;

namespace LapRacer.Game.Tests.Menus;

public class DailyRewardsTests : IDisposable
{
    readonly MenuFixture m = new();
    DateTime now = new(2026, 3, 1, 9, 0, 0, DateTimeKind.Utc);
    readonly DailyRewards rewards;

    public DailyRewardsTests()
    {
        rewards = m.Host.World.FindObjectOfType<DailyRewards>(true)!;
        // The lambda reads the field at each call, so a later change to now takes effect without
        // setting the clock again.
        rewards.clock = () => now;
        m.Click(MainMenuNames.DailyRewardButton);
    }

    public void Dispose() => m.Dispose();

    /// <summary>
    /// Takes the day's prize and closes the pop-up, leaving the panel ready for another claim. The
    /// caller moves now beforehand if a wait is due.
    /// </summary>
    void Claim()
    {
        m.Host.Step(0.02f); // the panel refreshes its button each frame
        m.Click(DailyRewardNames.ClaimRewardButton, DailyRewardNames.DailyRewardOkButton);
    }

    [Fact]
    public void The_first_claim_pays_day_one_and_the_next_waits_a_day()
    {
        Assert.Equal(1, rewards.NextDay());
        Assert.True(rewards.CanClaim());
        m.Click(DailyRewardNames.ClaimRewardButton);
        Assert.True(m.Shown(DailyRewardNames.DailyRewardPopUp));
        Assert.Equal("You got 100 Coins!", m.Text(DailyRewardNames.DailyRewardText));
        Assert.Equal(100, PreferenceStore.GetInt(PPConst.Coins));
        Assert.Equal("100", m.Text(MainMenuNames.CoinsText));
        Assert.Equal(1, PreferenceStore.GetInt(DailyRewards.LastRewardKey));
        // RoundtripKind keeps the stored UTC time as UTC. A plain parse would turn it into local
        // time, and the comparison would depend on the machine's time zone.
        Assert.Equal(now, DateTime.Parse(PreferenceStore.GetString(DailyRewards.LastRewardTimeKey), null, System.Globalization.DateTimeStyles.RoundtripKind));
        m.Click(DailyRewardNames.DailyRewardOkButton);

        // 23 h 54 min after the claim leaves 6 minutes of the 24 hours, which the status text
        // shows as 00:06.
        now = now.AddMinutes(23 * 60 + 54);
        m.Host.Step(0.02f);
        Assert.False(rewards.CanClaim());
        Assert.False(m.Ui.CanClick(DailyRewardNames.ClaimRewardButton));
        Assert.StartsWith("Next prize in 00:06", m.Text(DailyRewardNames.DailyStatusText));

        now = now.AddMinutes(6);
        m.Host.Step(0.02f);
        Assert.Equal(2, rewards.NextDay());
        Claim();
        // The first day paid 100 and the second adds 150.
        Assert.Equal(250, PreferenceStore.GetInt(PPConst.Coins));
    }

    [Fact]
    public void The_cycle_starts_again_after_its_last_day_or_after_two_days_away()
    {
        for (int day = 1; day <= 7; day++)
        {
            Assert.Equal(day, rewards.NextDay());
            Claim();
            // 25 hours is past the one-day wait and short of the two days that would break the
            // cycle.
            now = now.AddHours(25);
        }
        Assert.Equal(1, rewards.NextDay());
        Claim();
        now = now.AddHours(30);
        Assert.Equal(2, rewards.NextDay());
        // 30 + 18 makes 48 hours since the claim, and at that point the cycle falls back to day
        // one.
        now = now.AddHours(18);
        Assert.Equal(1, rewards.NextDay());
        Assert.True(rewards.CanClaim());
    }

    [Fact]
    public void The_debug_hours_move_the_clock_forward()
    {
        Claim();
        Assert.False(rewards.CanClaim());
        // Nothing is added to now: the 24 stored hours alone carry the panel past the wait.
        PreferenceStore.SetInt(DailyRewards.DebugTimeKey, 24);
        Assert.True(rewards.CanClaim());
        Assert.Equal(2, rewards.NextDay());
    }

    [Fact]
    public void A_clock_set_back_waits_one_day_from_now_and_a_broken_time_counts_as_never()
    {
        Claim();
        now = now.AddDays(-30);
        Assert.False(rewards.CanClaim());
        // The last claim now lies 30 days ahead. The wait is held to 24 hours instead of growing
        // to 31 days.
        Assert.Equal(TimeSpan.FromHours(24), rewards.TimeUntilNext());
        PreferenceStore.SetString(DailyRewards.LastRewardTimeKey, "yesterday-ish");
        Assert.True(rewards.CanClaim());
        Assert.Equal(1, rewards.NextDay());
    }

    [Fact]
    public void A_prize_without_an_amount_names_only_its_unit()
    {
        // Index 0 holds the prize for day one, the day this new player is about to claim.
        rewards.rewards[0] = new DailyReward(0, "Mystery Box", null);
        m.Click(DailyRewardNames.ClaimRewardButton);
        Assert.Equal("You got Mystery Box!", m.Text(DailyRewardNames.DailyRewardText));
        Assert.Equal(0, PreferenceStore.GetInt(PPConst.Coins));
    }

    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    [InlineData(-24 * 365 * 3000)]
    public void Any_debug_hours_give_a_working_panel(int hours)
    {
        // Collects logged errors, because hours like these push a date outside what DateTime can
        // hold: int.MaxValue hours is some 245,000 years, and the last case goes back 3,000 years
        // from 2026.
        var errors = new List<string>();
        void OnLog(LogLevel level, string text) { if (level == LogLevel.Error) errors.Add(text); }
        Log.MessageLogged += OnLog;
        try
        {
            PreferenceStore.SetInt(DailyRewards.DebugTimeKey, hours);
            m.Host.Run(0.2f);
            Claim();
            m.Host.Run(0.2f);
            Assert.False(rewards.CanClaim());
            Assert.Equal(2, rewards.NextDay());
            Assert.Empty(errors);
        }
        finally { Log.MessageLogged -= OnLog; }
    }
}
