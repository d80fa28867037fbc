namespace LapRacer.Net.Tests;

/// <summary>A clock the test moves by hand, for the time-to-live rules and the rate limits.</summary>
sealed class ManualTime : TimeProvider
{
    DateTimeOffset now = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);
    public override DateTimeOffset GetUtcNow() => now;
    public void Advance(int ms) => now = now.AddMilliseconds(ms);
}
