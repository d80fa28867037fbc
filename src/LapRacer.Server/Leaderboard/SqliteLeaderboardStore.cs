/*
 * Keeps one row per track and player with that player's fastest time and its replay. Opening the
 * store creates the table if needed and reads back the last order number, so numbering continues
 * after a restart. Offers go through a conditional upsert and the queries read the same table.
 * They share one connection, so each holds the gate while using it.
 */
using Microsoft.Data.Sqlite;

namespace LapRacer.Server;

/// <summary>A single node's leaderboard in one SQLite file; the embedded server keeps it in the game's data folder.</summary>
public sealed class SqliteLeaderboardStore : ILeaderboardStore, IDisposable
{
    readonly SqliteConnection db;
    readonly Lock gate = new();
    long order;

    public SqliteLeaderboardStore(string path)
    {
        // Without pooling, disposing the connection closes the file instead of leaving it open in
        // a pool.
        db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        db.Open();
        Execute("PRAGMA journal_mode=WAL");
        Execute("CREATE TABLE IF NOT EXISTS best (track INTEGER NOT NULL, player TEXT NOT NULL, steps INTEGER NOT NULL, setAt INTEGER NOT NULL, replay BLOB NOT NULL, PRIMARY KEY (track, player))");
        // An empty table gives 0, so the first offer is numbered 1; otherwise numbers go on above
        // the highest one stored.
        using var last = Command("SELECT COALESCE(MAX(setAt), 0) FROM best");
        order = (long)last.ExecuteScalar()!;
    }

    public bool Offer(int track, string player, int raceSteps, byte[] replay)
    {
        lock (gate)
        {
            // Against a stored 5000, another 5000 changes no row and gives false; 4999 replaces
            // time, order number and replay together. A losing offer still uses up a number, which
            // leaves gaps but keeps the order.
            using var c = Command("INSERT INTO best (track, player, steps, setAt, replay) VALUES ($t, $p, $s, $at, $r) " +
                "ON CONFLICT (track, player) DO UPDATE SET steps = excluded.steps, setAt = excluded.setAt, replay = excluded.replay WHERE excluded.steps < best.steps",
                ("$t", track), ("$p", player), ("$s", raceSteps), ("$at", ++order), ("$r", replay));
            return c.ExecuteNonQuery() > 0;
        }
    }

    public IReadOnlyList<LeaderboardEntry> Top(int track, int count)
    {
        lock (gate)
        {
            // The order number puts the earlier of two equal times first.
            using var c = Command("SELECT player, steps FROM best WHERE track = $t ORDER BY steps, setAt LIMIT $n", ("$t", track), ("$n", count));
            using var r = c.ExecuteReader();
            var top = new List<LeaderboardEntry>();
            while (r.Read()) top.Add(new LeaderboardEntry(r.GetString(0), r.GetInt32(1)));
            return top;
        }
    }

    public int? RankOf(int track, string player)
    {
        lock (gate)
        {
            // Equal times share a rank: 100, 100 and 120 rank 1, 1 and 3. A player without a row
            // here yields no result, hence null.
            using var c = Command("SELECT (SELECT COUNT(*) FROM best o WHERE o.track = b.track AND o.steps < b.steps) + 1 FROM best b WHERE b.track = $t AND b.player = $p",
                ("$t", track), ("$p", player));
            return c.ExecuteScalar() is long rank ? (int)rank : null;
        }
    }

    public byte[]? Replay(int track, string player)
    {
        lock (gate)
        {
            using var c = Command("SELECT replay FROM best WHERE track = $t AND player = $p", ("$t", track), ("$p", player));
            return c.ExecuteScalar() as byte[];
        }
    }

    void Execute(string sql)
    {
        using var c = Command(sql);
        c.ExecuteNonQuery();
    }

    SqliteCommand Command(string sql, params (string name, object value)[] parameters)
    {
        var c = db.CreateCommand();
        c.CommandText = sql;
        foreach (var (name, value) in parameters) c.Parameters.AddWithValue(name, value);
        return c;
    }

    public void Dispose() => db.Dispose();
}
