/*
 * Runs one script of offers and queries, Check, against a fresh SQLite store and a fresh Redis
 * store, so both must give the same answers. The script's steps build on one another: later
 * expectations count on the times already offered on tracks 0, 1 and 2. The SQLite test then
 * reopens the same file and checks what Check left there.
 */
using LapRacer.Net.Tests.Cluster;
using LapRacer.Server;

namespace LapRacer.Net.Tests.Leaderboard;

/// <summary>Both leaderboard stores keep each player's best per track, rank it and hand back its replay alike.</summary>
public class LeaderboardStoreTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "lapracer-store-" + Guid.NewGuid().ToString("N"));
    RedisServerProcess? redis;

    public void Dispose()
    {
        redis?.Dispose();
        // The Redis test never creates this folder; the DirectoryNotFoundException that Delete
        // then raises is an IOException, so it is swallowed too.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    static void Check(ILeaderboardStore store)
    {
        Assert.True(store.Offer(0, "Ada", 7000, [1]));
        Assert.False(store.Offer(0, "Ada", 7000, [2]));
        Assert.False(store.Offer(0, "Ada", 7100, [3]));
        Assert.True(store.Offer(0, "Bo", 6900, [4]));
        Assert.True(store.Offer(0, "Cy", 7000, [5]));
        Assert.True(store.Offer(0, "Ada", 6950, [6]));
        Assert.True(store.Offer(1, "Dee", 5000, [7]));

        Assert.Equal([new("Bo", 6900), new("Ada", 6950), new("Cy", 7000)], store.Top(0, 10));
        Assert.Equal([new LeaderboardEntry("Bo", 6900)], store.Top(0, 1));
        Assert.Equal((1, 2, 3), (store.RankOf(0, "Bo"), store.RankOf(0, "Ada"), store.RankOf(0, "Cy")));
        Assert.Null(store.RankOf(0, "Dee"));
        // Replay 6 came with Ada's better 6950 and replaced 1; the refused offers 2 and 3 must
        // have left no trace.
        Assert.Equal([6], store.Replay(0, "Ada"));
        Assert.Null(store.Replay(1, "Ada"));

        // Equal times share a rank and list in the order they were set.
        Assert.True(store.Offer(2, "Late", 100, [8]));
        Assert.True(store.Offer(2, "Early", 200, [9]));
        // Early improves from 200 to 100 only after Late stood at 100, so Late lists first,
        // against alphabetical order.
        Assert.True(store.Offer(2, "Early", 100, [10]));
        Assert.Equal(["Late", "Early"], store.Top(2, 10).Select(e => e.Player));
        Assert.Equal((1, 1), (store.RankOf(2, "Late"), store.RankOf(2, "Early")));
    }

    [Fact]
    public void The_single_node_store_in_SQLite()
    {
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "board.db");
        using (var store = new SqliteLeaderboardStore(path)) Check(store);
        // Reopened, it has kept everything and sets later times after the earlier ones.
        using var again = new SqliteLeaderboardStore(path);
        Assert.Equal(3, again.Top(0, 10).Count);
        Assert.True(again.Offer(2, "Third", 100, [11]));
        Assert.Equal("Third", again.Top(2, 10)[^1].Player);
    }

    [RedisFact]
    public void The_cluster_store_in_Redis()
    {
        redis = RedisServerProcess.Start();
        using var store = new RedisLeaderboardStore(redis.Address);
        Check(store);
    }
}
