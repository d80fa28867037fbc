using System.Net;
using LapRacer.Server.Rooms;

namespace LapRacer.Server;

/// <summary>
/// How often a node answers LAN discovery. A request's source address can be forged, so answers are counted per
/// address and in all: one address gets a few a second, everyone together <see cref="PerSecond"/>, which bounds what
/// the node can be made to send anyone (each answer is no larger than its request).
/// </summary>
internal sealed class LanAnswerLimiter
{
    public const double PerAddressPerSecond = 2, PerSecond = 50;
    const int MaxAddresses = 1024;

    readonly Lock gate = new();
    readonly Dictionary<IPAddress, RateBucket> byAddress = new();
    readonly RateBucket all = new(PerSecond);

    public bool TryAnswer(IPAddress from, long nowMs)
    {
        lock (gate)
        {
            if (!byAddress.TryGetValue(from, out var bucket))
            {
                // Forged sources cannot grow the table; the limit in all still holds while it starts afresh.
                if (byAddress.Count >= MaxAddresses) byAddress.Clear();
                byAddress[from] = bucket = new RateBucket(PerAddressPerSecond);
            }
            return bucket.TryTake(nowMs) && all.TryTake(nowMs);
        }
    }
}
