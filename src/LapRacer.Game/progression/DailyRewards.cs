using System.Globalization;
using LapRacer.Engine;
using LapRacer.Game.Kit;

namespace LapRacer.Game.Progression;

/// <summary>
/// Offers one prize a day from a cycle of day prizes. The next day's prize can be claimed once 24 hours have
/// passed since the last claim; after the last day, or after 48 hours or more, the cycle starts again at day 1.
/// Its state is its own three stored keys; "DebugTime" moves its clock forward by whole hours for testing.
/// </summary>
public class DailyRewards : Behaviour
{
    public const string LastRewardTimeKey = "LastRewardTime";
    public const string LastRewardKey = "LastReward";
    public const string DebugTimeKey = "DebugTime";
    static readonly TimeSpan Day = TimeSpan.FromHours(24), Lapse = TimeSpan.FromHours(48);

    public List<DailyReward> rewards = new();
    /// <summary>Called with the day claimed, from 1.</summary>
    public Action<int>? onClaimPrize;
    public Func<DateTime> clock = () => DateTime.UtcNow;

    /// <summary>One card per day, in day order: the card's frame shows which day is next and which are done.</summary>
    public List<Image> dayCards = new();
    public Button? claimButton;
    public Text? statusText;

    public static readonly Color DoneColor = new(0.16f, 0.36f, 0.2f), NextColor = Palette.Accent, LaterColor = new(0.2f, 0.23f, 0.3f);

    public override void Start() => claimButton?.onClick.AddListener(ClaimPrize);

    // Any stored "DebugTime" gives a date: the offset stops a day short of the calendar's ends, so the
    // day arithmetic below cannot leave the calendar either.
    DateTime Now
    {
        get
        {
            var now = clock().ToUniversalTime();
            double offset = (double)PreferenceStore.GetInt(DebugTimeKey) * TimeSpan.TicksPerHour;
            double lowest = DateTime.MinValue.Ticks + Lapse.Ticks - now.Ticks, highest = DateTime.MaxValue.Ticks - Lapse.Ticks - now.Ticks;
            return new DateTime(now.Ticks + (long)Math.Clamp(offset, lowest, highest), DateTimeKind.Utc);
        }
    }

    DateTime? LastClaim
    {
        get
        {
            var s = PreferenceStore.GetString(LastRewardTimeKey);
            return DateTime.TryParse(s, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var t) ? t.ToUniversalTime() : null;
        }
    }

    /// <summary>The day whose prize comes next, from 1.</summary>
    public int NextDay()
    {
        if (LastClaim is not { } last || Now - last >= Lapse) return 1;
        int next = PreferenceStore.GetInt(LastRewardKey) + 1;
        return next < 1 || next > rewards.Count ? 1 : next;
    }

    public bool CanClaim() => rewards.Count > 0 && TimeUntilNext() <= TimeSpan.Zero;

    /// <summary>How long until the next prize may be claimed; zero or less when it may be now.</summary>
    public TimeSpan TimeUntilNext()
    {
        if (LastClaim is not { } last) return TimeSpan.Zero;
        var since = Now - last;
        // A clock set back before the last claim waits one day from now, not until that claim comes round.
        if (since < TimeSpan.Zero) since = TimeSpan.Zero;
        return Day - since;
    }

    public DailyReward? GetReward(int day) => day >= 1 && day <= rewards.Count ? rewards[day - 1] : null;

    public void ClaimPrize()
    {
        if (!CanClaim()) return;
        int day = NextDay();
        PreferenceStore.SetString(LastRewardTimeKey, Now.ToString("o", CultureInfo.InvariantCulture));
        PreferenceStore.SetInt(LastRewardKey, day);
        onClaimPrize?.Invoke(day);
        Refresh();
    }

    public override void OnEnable() => Refresh();
    public override void Update() => Refresh();

    void Refresh()
    {
        bool ready = CanClaim();
        int next = NextDay();
        for (int i = 0; i < dayCards.Count; i++)
        {
            int day = i + 1;
            dayCards[i].color = day == next ? (ready ? NextColor : LaterColor) : day < next ? DoneColor : LaterColor;
        }
        if (claimButton is not null) claimButton.interactable = ready;
        if (statusText is not null)
        {
            var wait = TimeUntilNext();
            statusText.text = ready
                ? "Day " + next.ToString(CultureInfo.InvariantCulture) + " prize is ready!"
                : "Next prize in " + wait.ToString(@"hh\:mm\:ss", CultureInfo.InvariantCulture);
        }
    }
}
