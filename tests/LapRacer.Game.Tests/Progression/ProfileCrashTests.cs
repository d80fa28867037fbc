/*
 * Tests that the preference database survives a killed process and a lock held by another one,
 * using a real child process for both. The crash test seeds a store, lets the child start a
 * compound operation and die partway, then compares the rows before and after. The lock test keeps
 * a menu running while the child holds the database, and checks that changes wait in memory and
 * reach the file after the release. Rows reads the file through a connection of its own, so the
 * checks see what was really stored and not what the game remembers.
 */
using System.Diagnostics;
using LapRacer.Engine;
using LapRacer.Game.Menus;
using LapRacer.Game.Progression;
using LapRacer.Game.Tests.Menus;
using Microsoft.Data.Sqlite;

namespace LapRacer.Game.Tests;

/// <summary>The player's store under a killed process and under another process's lock, with a real child process.</summary>
public sealed class ProfileCrashTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test case a folder of its own, so stores from earlier or parallel runs
    /// cannot mix.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "lapracer-profile-" + Guid.NewGuid().ToString("N"));
    static string Child => Path.Combine(AppContext.BaseDirectory, "LapRacer.ProfileChild.dll");

    public ProfileCrashTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // Pooled connections keep the database file open, and on Windows an open file cannot be
        // deleted. If the delete still fails, the folder is left behind and the test result
        // stands.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Returns the stored preferences by key, or an empty set when the file or its table does not
    /// exist yet, as after a first run killed early. SQLite integers come back as long, which is
    /// why the expected values are written as 100L.
    /// </summary>
    static Dictionary<string, object> Rows(string db)
    {
        var rows = new Dictionary<string, object>();
        // A read-only open does not create a missing file; it would throw.
        if (!File.Exists(db)) return rows;
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Pooling = false, Mode = SqliteOpenMode.ReadOnly }.ToString());
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT name FROM sqlite_master WHERE name = 'prefs'";
        if (cmd.ExecuteScalar() is null) return rows;
        cmd.CommandText = "SELECT key, value FROM prefs";
        using var r = cmd.ExecuteReader();
        while (r.Read()) rows[r.GetString(0)] = r.GetValue(1);
        return rows;
    }

    /// <summary>
    /// Writes the starting rows through the game's own PreferenceFile, then closes it before the
    /// child opens the same file. A value that is not an int must be a string, or the cast throws.
    /// </summary>
    static void Seed(string dataDir, params (string key, object value)[] rows)
    {
        using var prefs = PreferenceFile.Open(Path.Combine(dataDir, "prefs.db"));
        foreach (var (key, value) in rows)
            if (value is int i) prefs.SetInt(key, i); else prefs.SetString(key, (string)value);
    }

    static (int code, string output) RunChild(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Child);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        // Both streams are read while the child runs. Left unread, a full pipe would block the
        // child and the wait below would time out.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "the child process did not end");
        return (p.ExitCode, output.Result + errors.Result);
    }

    // Each operation, its rows in one batch, the store before it, and the keys it changes with their values after.
    public static TheoryData<string, int, (string, object)[], (string, long?)[]> Operations => new()
    {
        { "buy-car", 2, [("Coins", 1000)], [("Coins", 300), ("CarNumber3", 1)] },
        { "buy-map", 2, [("Coins", 2000)], [("Coins", 500), ("Map2", 1)] },
        { "double-reward", 2, [("Coins", 1620)], [("Coins", 2240)] },
        { "first-run", 13, [], [("Coins", 800), ("CarNumber0", 1), ("Map0", 1), ("VehicleBehavior", 3), ("UserName", null)] },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void A_process_killed_inside_a_compound_operation_leaves_all_of_it_or_none(string operation, int rowCount, (string, object)[] before, (string, long?)[] after)
    {
        // Twenty runs go through the kill points in a cycle. With 2 rows the child dies at 0, dies
        // at 1, then finishes; with 13 rows only run 13 finishes, and the runs after it start
        // again at 0.
        for (int run = 0; run < 20; run++)
        {
            var dataDir = Path.Combine(dir, $"{operation}-{run}");
            Directory.CreateDirectory(dataDir);
            if (before.Length > 0) Seed(dataDir, before);
            // Taken before the child starts, as the state that a killed run has to leave
            // untouched.
            var old = Rows(Path.Combine(dataDir, "prefs.db"));
            // Killed after each row in turn; every few runs it is not killed at all.
            int killAt = run % (rowCount + 1);
            var (code, output) = RunChild("compound", dataDir, operation, killAt < rowCount ? killAt.ToString() : "-1");
            bool finished = killAt == rowCount;
            // A kill must show as a failed exit without the word done. Otherwise a child that
            // finished too early could pass as a crash.
            Assert.True(finished ? code == 0 && output.Contains("done") : code != 0 && !output.Contains("done"), $"run {run}: exit {code}: {output}");

            var now = Rows(Path.Combine(dataDir, "prefs.db"));
            // A finished run must hold the expected values, where null asks only that the key
            // exists. A killed run must match the old rows exactly, sorted by key because a
            // dictionary promises no order.
            if (finished)
                foreach (var (key, value) in after)
                    Assert.True(now.TryGetValue(key, out var v) && (value is null || Equals(v, value)), $"run {run}: {key} is {v}");
            else Assert.Equal(old.OrderBy(kv => kv.Key), now.OrderBy(kv => kv.Key));
        }
    }

    [Fact]
    public void While_another_process_holds_the_lock_the_menu_keeps_running_and_the_changes_land_once_it_is_released()
    {
        using var m = new MenuFixture();
        var db = Path.Combine(m.Host.DataDir, "prefs.db");
        UserData.AddCoins(100);
        Assert.Equal(100L, Rows(db)["Coins"]);

        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardInput = true, UseShellExecute = false };
        start.ArgumentList.Add(Child);
        start.ArgumentList.Add("hold-lock");
        start.ArgumentList.Add(db);
        using var holder = Process.Start(start)!;
        try
        {
            // Blocks until the child reports that it has the lock, so none of the frames below can
            // run before it.
            Assert.Equal("locked", holder.StandardOutput.ReadLine());

            // A safety bound, not a speed check: a frame that waited on the lock for SQLite's default would take 30 s.
            var clock = Stopwatch.StartNew();
            for (int frame = 0; frame < 60; frame++)
            {
                // Each frame changes a coin and so gives the store something new to save against
                // the lock. After 60 frames memory holds 160 while the file keeps 100.
                UserData.AddCoins(1);
                m.Host.Step(0.02f);
            }
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"60 frames took {clock.Elapsed}");
            Assert.Equal(160, PreferenceStore.GetInt(PPConst.Coins));
            m.S.UpdateCoinsUI();
            Assert.Equal("160", m.Text(MainMenuNames.CoinsText));
            Assert.Equal(100L, Rows(db)["Coins"]);
            Assert.True(m.Host.Prefs.UnsavedChanges > 0);

            // A second start while the lock is held shows the stored profile, not a new player.
            using (var second = PreferenceFile.Open(db))
            {
                Assert.True(second.IsPersistent);
                Assert.Equal(("Racer", 100), (second.GetString(PPConst.UserName), second.GetInt(PPConst.Coins)));
            }

            // A line on its input tells the child to let go, and its answer confirms that the lock
            // is free before the saves are expected.
            holder.StandardInput.WriteLine();
            Assert.Equal("released", holder.StandardOutput.ReadLine());
            Assert.True(holder.WaitForExit(30_000));
        }
        finally
        {
            // If an assertion failed above, the child may still be waiting for input with the lock
            // held.
            if (!holder.HasExited) holder.Kill();
        }
        // Saving is retried as frames run, so the host has to keep stepping until nothing is left
        // unsaved.
        Assert.True(m.Host.RunUntil(() => m.Host.Prefs.UnsavedChanges == 0, 5f), "the kept changes were saved");
        Assert.Equal(160L, Rows(db)["Coins"]);
    }
}
