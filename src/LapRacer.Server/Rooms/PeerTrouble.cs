namespace LapRacer.Server.Rooms;

/// <summary>What a peer did wrong, in the words of the log.</summary>
internal enum Trouble { Malformed, Refused, TooFast }

/// <summary>
/// Keeps the log short whatever a peer sends: per kind of trouble, the first one is logged at once, and the ones that
/// follow within <see cref="WindowMs"/> only as a count ("12 malformed from peer 7 … in the last 10 s") when the
/// window is over or the peer goes.
/// </summary>
internal sealed class PeerTrouble
{
    public const long WindowMs = 10_000;

    readonly long?[] loggedAtMs = new long?[3];
    readonly int[] unlogged = new int[3];

    /// <summary>The line to log for this one, or null when it only adds to the count.</summary>
    public string? Note(Trouble trouble, string peer, string what, long nowMs)
    {
        int i = (int)trouble;
        if (loggedAtMs[i] is long at && nowMs - at < WindowMs)
        {
            unlogged[i]++;
            return null;
        }
        var line = unlogged[i] > 0 ? $"{Summary(i, peer)}; the last: {what}" : $"{Word(trouble)} from {peer}: {what}";
        loggedAtMs[i] = nowMs;
        unlogged[i] = 0;
        return line;
    }

    /// <summary>The counts not logged yet, in a few words ("17 malformed, 2 refused in the last 10 s"), or null.</summary>
    public string? TakePending()
    {
        var parts = Enumerable.Range(0, unlogged.Length).Where(i => unlogged[i] > 0).Select(i => $"{unlogged[i]} {Word((Trouble)i)}").ToList();
        Array.Clear(unlogged);
        return parts.Count == 0 ? null : $"{string.Join(", ", parts)} in the last {WindowMs / 1000} s";
    }

    /// <summary>The counts not logged yet, as lines; called when the peer goes.</summary>
    public IEnumerable<string> Flush(string peer)
    {
        for (int i = 0; i < unlogged.Length; i++)
        {
            if (unlogged[i] == 0) continue;
            yield return Summary(i, peer);
            unlogged[i] = 0;
        }
    }

    string Summary(int i, string peer) => $"{unlogged[i]} {Word((Trouble)i)} from {peer} in the last {WindowMs / 1000} s";

    static string Word(Trouble trouble) => trouble switch
    {
        Trouble.Malformed => "malformed",
        Trouble.Refused => "refused",
        _ => "sent too fast",
    };
}
