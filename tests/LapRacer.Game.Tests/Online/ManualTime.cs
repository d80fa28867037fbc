namespace LapRacer.Game.Tests.Online;

/// <summary>A clock the test moves by hand, for the server's time-to-live rules.</summary>
public sealed class ManualTime : TimeProvider
{
    DateTimeOffset now = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);
    public override DateTimeOffset GetUtcNow() => now;
    public void Advance(TimeSpan by) => now += by;
}
