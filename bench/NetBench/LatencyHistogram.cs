/*
 * Counts latencies in fixed buckets, so that histograms from several processes can travel as
 * index:count text and be added up before a percentile is read.
 */
namespace NetBench;

/// <summary>Relay latencies in 0.1 ms buckets up to 1 s; safe to fill from several threads.</summary>
sealed class LatencyHistogram
{
    public const double BucketMs = 0.1;
    /// <summary>
    /// Buckets 0 to 9999 cover the first second; the last one collects everything slower.
    /// </summary>
    readonly long[] buckets = new long[10001];

    public void Add(double ms) => Interlocked.Increment(ref buckets[Math.Clamp((int)(ms / BucketMs), 0, buckets.Length - 1)]);

    public long Count => buckets.Sum();

    public void Merge(LatencyHistogram other)
    {
        for (int i = 0; i < buckets.Length; i++) buckets[i] += other.buckets[i];
    }

    public double Percentile(double p)
    {
        long total = Count, seen = 0;
        if (total == 0) return double.NaN;
        for (int i = 0; i < buckets.Length; i++)
        {
            seen += buckets[i];
            // Gives the bucket's upper edge: a sample of 0.25 ms falls in bucket 2 and reads as
            // 0.3 ms.
            if (seen >= total * p) return (i + 1) * BucketMs;
        }
        return double.PositiveInfinity;
    }

    public string Serialize() => string.Join(",", buckets.Select((n, i) => (n, i)).Where(x => x.n > 0).Select(x => $"{x.i}:{x.n}"));

    public static LatencyHistogram Parse(string text)
    {
        var h = new LatencyHistogram();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = part.Split(':');
            h.buckets[int.Parse(kv[0])] += long.Parse(kv[1]);
        }
        return h;
    }
}
