using StackExchange.Redis;

namespace LapRacer.Server;

/// <summary>
/// The cluster's leaderboard in Redis, shared by every node: per track a sorted set of players by time and a hash of
/// their best replays. A score is the time in steps times 2^34 plus a cluster-wide sequence number, so equal times
/// rank in the order they were set. A new best and its replay are written by one script, never half.
/// </summary>
public sealed class RedisLeaderboardStore : ILeaderboardStore, IDisposable
{
    const string Prefix = "lapracer:board:";
    const double Slot = 17_179_869_184d; // 2^34

    static readonly LuaScript OfferScript = LuaScript.Prepare("""
        local old = redis.call('ZSCORE', @times, @player)
        if old and math.floor(tonumber(old) / 17179869184) <= tonumber(@steps) then return 0 end
        local seq = redis.call('INCR', @sequence)
        redis.call('ZADD', @times, string.format('%.0f', tonumber(@steps) * 17179869184 + seq), @player)
        redis.call('HSET', @replays, @player, @replay)
        return 1
        """);

    readonly ConnectionMultiplexer redis;
    readonly IDatabase db;

    public RedisLeaderboardStore(string configuration)
    {
        redis = ConnectionMultiplexer.Connect(configuration);
        db = redis.GetDatabase();
    }

    static RedisKey Times(int track) => Prefix + track;
    static RedisKey Replays(int track) => Prefix + track + ":replays";

    public bool Offer(int track, string player, int raceSteps, byte[] replay)
        => (int)db.ScriptEvaluate(OfferScript, new { times = Times(track), replays = Replays(track), sequence = (RedisKey)(Prefix + "sequence"), player, steps = raceSteps, replay }) == 1;

    public IReadOnlyList<LeaderboardEntry> Top(int track, int count)
        => db.SortedSetRangeByRankWithScores(Times(track), 0, count - 1).Select(e => new LeaderboardEntry(e.Element!, Steps(e.Score))).ToList();

    public int? RankOf(int track, string player)
    {
        if (db.SortedSetScore(Times(track), player) is not double score) return null;
        return (int)db.SortedSetLength(Times(track), double.NegativeInfinity, Steps(score) * Slot, Exclude.Stop) + 1;
    }

    public byte[]? Replay(int track, string player) => db.HashGet(Replays(track), player) is { IsNull: false } v ? (byte[])v! : null;

    static int Steps(double score) => (int)Math.Floor(score / Slot);

    public void Dispose() => redis.Dispose();
}
