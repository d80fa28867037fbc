namespace LapRacer.Server.Rooms;

/// <summary>Token bucket: allows <c>rate</c> per second on average and bursts of <c>burst</c> (twice the rate unless set).</summary>
internal sealed class RateBucket(double rate, double? burst = null)
{
    readonly double capacity = burst ?? rate * 2;
    double tokens = burst ?? rate * 2;
    long lastMs = -1;

    public bool TryTake(long nowMs)
    {
        if (lastMs >= 0) tokens = Math.Min(capacity, tokens + (nowMs - lastMs) * rate / 1000.0);
        lastMs = nowMs;
        if (tokens < 1) return false;
        tokens -= 1;
        return true;
    }

    /// <summary>Gives back what a request took that came to nothing.</summary>
    public void Refund() => tokens = Math.Min(rate * 2, tokens + 1);
}
