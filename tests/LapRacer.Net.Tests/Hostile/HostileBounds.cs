namespace LapRacer.Net.Tests.Hostile;

/// <summary>
/// What an honest room and the node may show while under attack. Generous on purpose: the machine may be busy with
/// other work, and the faults these catch are far larger (a relay waiting on Redis for seconds, a log of tens of
/// MB, a node that keeps every half-open peer). The tighter goals are measured by bench/NetBench.
/// </summary>
static class HostileBounds
{
    public const double RelayP99Ms = 100;
    public const long LogChars = 200_000;

    /// <summary>How much more memory the node may hold some seconds after an attack than before it.</summary>
    public const double MemoryGrowthMb = 50;
}
