/*
 * Tests PreferenceFile against real SQLite files in a temporary folder of its own per test, and
 * the static PreferenceStore through GameHost. The tests cover round trips, lenient reads of
 * foreign values, batches, and what happens to damaged or unreachable files. Several write or read
 * the database behind the store's back, through Connect or plain file calls, so the store's
 * answers are compared with what is on disk. Messages from the static Log are gathered in a list,
 * which lets tests count the errors.
 */
using LapRacer.Engine;
using Microsoft.Data.Sqlite;

namespace LapRacer.Engine.Tests;

public sealed class PreferenceFileTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "lapracer-tests", Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Filled by OnLog from the constructor onwards, so it also holds what Open itself logs.
    /// </summary>
    readonly List<(LogLevel level, string text)> logged = new();
    string DbPath => Path.Combine(dir, "prefs.db");

    public PreferenceFileTests()
    {
        Directory.CreateDirectory(dir);
        Log.MessageLogged += OnLog;
    }

    void OnLog(LogLevel level, string text) => logged.Add((level, text));

    public void Dispose()
    {
        // The event is static and outlives this instance. Left subscribed, the handler would keep
        // the instance alive and collect messages from later tests.
        Log.MessageLogged -= OnLog;
        // A pooled connection can keep its file open after being disposed, and on Windows an open
        // file stops the folder from being deleted.
        SqliteConnection.ClearAllPools();
        Directory.Delete(dir, true);
    }

    [Fact]
    public void Absent_keys_give_zero_empty_or_the_given_default()
    {
        using var p = PreferenceFile.Open(DbPath);
        Assert.Equal(0, p.GetInt("Coins"));
        Assert.Equal(0f, p.GetFloat("Volume"));
        Assert.Equal("", p.GetString("UserName"));
        Assert.Equal(7, p.GetInt("Coins", 7));
        Assert.Equal(0.5f, p.GetFloat("Volume", 0.5f));
        Assert.Equal("x", p.GetString("UserName", "x"));
    }

    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(int.MaxValue)]
    public void Ints_round_trip(int value)
    {
        using var p = PreferenceFile.Open(DbPath);
        p.SetInt("k", value);
        Assert.Equal(value, p.GetInt("k"));
        // The default 99 is none of the test values. For 0, the read above would look the same if
        // the key were missing, but this one would give 99.
        Assert.Equal(value, p.GetInt("k", 99));
    }

    [Theory]
    [InlineData(0.75f)]
    [InlineData(-2.75f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.Epsilon)]
    [InlineData(1e-30f)]
    [InlineData(float.PositiveInfinity)]
    public void Floats_round_trip_exactly(float value)
    {
        using var p = PreferenceFile.Open(DbPath);
        p.SetFloat("k", value);
        // Compared without a tolerance, so a value that lost even one bit on its way through the
        // database fails. float.Epsilon is the smallest positive float and would turn into 0 if
        // rounded down.
        Assert.Equal(value, p.GetFloat("k"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("Player4821")]
    [InlineData("Ünïcødé 名前 🏎️ \u0000 tail")]
    [InlineData("line\nbreak\ttab")]
    public void Strings_round_trip(string value)
    {
        using var p = PreferenceFile.Open(DbPath);
        p.SetString("k", value);
        // The default tells a stored empty string from a missing key, which would give "absent"
        // here.
        Assert.Equal(value, p.GetString("k", "absent"));
    }

    [Fact]
    public void A_ten_thousand_character_string_round_trips()
    {
        var value = string.Concat(Enumerable.Range(0, 10_000).Select(i => (char)('a' + i % 26)));
        using var p = PreferenceFile.Open(DbPath);
        p.SetString("long", value);
        Assert.Equal(value, p.GetString("long"));
    }

    [Theory]
    [InlineData("it's")]
    [InlineData("\"quoted\"")]
    [InlineData("x'); DROP TABLE prefs; --")]
    [InlineData("$k")]
    [InlineData("' OR '1'='1")]
    public void Keys_holding_quotes_or_sql_are_stored_literally(string key)
    {
        using (var p = PreferenceFile.Open(DbPath))
        {
            p.SetInt("other", 5);
            p.SetInt(key, 42);
            Assert.Equal(42, p.GetInt(key));
            Assert.Equal(5, p.GetInt("other"));
            // A key differing only by a trailing space must count as absent, so keys are matched
            // exactly.
            Assert.Equal(0, p.GetInt(key + " "));
        }
        // Reads the table directly once the store is closed. This shows that the key text was
        // stored unchanged and, for the DROP TABLE key, that the table still exists.
        using var raw = Connect(DbPath);
        using var cmd = raw.CreateCommand();
        cmd.CommandText = "SELECT key FROM prefs ORDER BY key";
        using var r = cmd.ExecuteReader();
        var keys = new List<string>();
        while (r.Read()) keys.Add(r.GetString(0));
        // Both sides are sorted by the same ordinal rule, because the test keys fall before
        // "other" or not depending on their first character.
        Assert.Equal(new[] { key, "other" }.Order(StringComparer.Ordinal), keys.Order(StringComparer.Ordinal));
    }

    // A value as another program (or an older build) may have stored it, and what each kind of read makes of it.
    [Theory]
    [InlineData("2147483648", "int", int.MaxValue)]
    [InlineData("-9999999999", "int", int.MinValue)]
    [InlineData("1234.0", "int", 1234)]
    [InlineData("'1234'", "int", 1234)]
    [InlineData("' -56 '", "int", -56)]
    [InlineData("'1234.0'", "int", 1234)]
    [InlineData("1e300", "int", int.MaxValue)]
    [InlineData("1234.5", "int", -7)]
    [InlineData("'lots'", "int", -7)]
    [InlineData("X'00FF'", "int", -7)]
    [InlineData("NULL", "int", -7)]
    [InlineData("3", "float", 3f)]
    [InlineData("'0.75'", "float", 0.75f)]
    [InlineData("1e300", "float", float.MaxValue)]
    [InlineData("-1e300", "float", float.MinValue)]
    [InlineData("'fast'", "float", -7f)]
    [InlineData("42", "string", "42")]
    [InlineData("0.5", "string", "0.5")]
    [InlineData("X'00'", "string", "absent")]
    public void Stored_values_are_read_leniently_and_clamped_to_the_type(string sqlValue, string kind, object expected)
    {
        using (var raw = Connect(DbPath))
        using (var cmd = raw.CreateCommand())
        {
            // The value is spliced in as an SQL literal, since its kind is what is tested: '1234'
            // is stored as text, 1234.0 as a real, X'00FF' as a blob. The value column has no
            // declared type, so SQLite converts none of them.
            cmd.CommandText = $"CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, value) WITHOUT ROWID; INSERT INTO prefs VALUES ('Coins', {sqlValue});";
            cmd.ExecuteNonQuery();
        }
        using var p = PreferenceFile.Open(DbPath);
        // Returns object so that one assertion serves the three kinds. An int read of 2147483648,
        // one above int.MaxValue, gives 2147483647, while 1234.5 is no whole number and gives the
        // default -7.
        object Read() => kind switch
        {
            "int" => p.GetInt("Coins", -7),
            "float" => p.GetFloat("Coins", -7f),
            _ => p.GetString("Coins", "absent"),
        };
        Assert.Equal(expected, Read());
        Assert.Equal(expected, Read());
        // An unreadable key is logged once, however often it is read; a readable or absent one never.
        bool unreadable = expected is -7 or -7f or "absent" && sqlValue != "NULL";
        // A stored NULL also returns the default, but counts as absent, so no error is expected
        // for it.
        Assert.Equal(unreadable ? 1 : 0, logged.Count(l => l.level == LogLevel.Error && l.text.Contains("\"Coins\"")));
    }

    [Fact]
    public void A_batch_reads_its_own_writes_and_commits_once()
    {
        using var p = PreferenceFile.Open(DbPath);
        p.SetInt("Coins", 1000);
        p.Batch(() =>
        {
            // The read inside the batch must see the 1000 written before it: 1000 - 800 = 200.
            p.SetInt("Coins", p.GetInt("Coins") - 800);
            p.SetInt("CarNumber2", 1);
            Assert.Equal(200, p.GetInt("Coins"));
        });
        Assert.Equal((200, 1, 0), (p.GetInt("Coins"), p.GetInt("CarNumber2"), p.UnsavedChanges));

        // The exception has to reach the caller, and the write of 0 before it has to be undone,
        // leaving the 200 from the first batch.
        Assert.Throws<InvalidOperationException>(() => p.Batch(() =>
        {
            p.SetInt("Coins", 0);
            throw new InvalidOperationException("cut short");
        }));
        Assert.Equal(200, p.GetInt("Coins"));
        // A second store on the same file, opened while the first is still open, shows that 200 is
        // what was saved and not just what p remembers.
        using var again = PreferenceFile.Open(DbPath);
        Assert.Equal(200, again.GetInt("Coins"));
    }

    [Fact]
    public void Values_survive_closing_and_reopening()
    {
        using (var p = PreferenceFile.Open(DbPath))
        {
            p.SetInt("Coins", 620);
            p.SetInt("Coins", 1240);
            p.SetFloat("Volume", 0.75f);
            p.SetString("UserName", "Player1234");
        }
        using var again = PreferenceFile.Open(DbPath);
        Assert.True(again.IsPersistent);
        Assert.Equal(1240, again.GetInt("Coins"));
        Assert.Equal(0.75f, again.GetFloat("Volume"));
        Assert.Equal("Player1234", again.GetString("UserName"));
        Assert.DoesNotContain(logged, l => l.level == LogLevel.Error);
    }

    [Fact]
    public void A_garbage_file_is_kept_beside_and_a_fresh_store_starts()
    {
        var garbage = new byte[5000];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(7).NextBytes(garbage);
        File.WriteAllBytes(DbPath, garbage);

        using (var p = PreferenceFile.Open(DbPath))
        {
            Assert.True(p.IsPersistent);
            Assert.Equal(0, p.GetInt("Coins"));
            p.SetInt("Coins", 10);
            Assert.Equal(10, p.GetInt("Coins"));
        }

        // Exactly one file may be set aside, and it must hold the garbage byte for byte. The error
        // has to name its full path, so that a user can find it.
        var kept = Assert.Single(Directory.GetFiles(dir, "prefs.db.broken-*"));
        Assert.Equal(garbage, File.ReadAllBytes(kept));
        var error = Assert.Single(logged, l => l.level == LogLevel.Error);
        Assert.Contains(kept, error.text);

        // Opening the same path again finds the 10, so the fresh store was written to disk in
        // place of the garbage and is itself readable.
        using var again = PreferenceFile.Open(DbPath);
        Assert.Equal(10, again.GetInt("Coins"));
    }

    [Fact]
    public void A_corrupted_database_is_set_aside_untouched()
    {
        using (var p = PreferenceFile.Open(DbPath))
            for (int i = 0; i < 2000; i++) p.SetInt($"key{i}", i);
        // Keep the header page, scribble over the pages of the table.
        var bytes = File.ReadAllBytes(DbPath);
        // Guards the setup: the 2000 keys must fill more than two blocks of 4096 bytes, or there
        // would be little table left to damage below.
        Assert.True(bytes.Length > 8192);
        // With the first 4096 bytes intact the file still looks like a database, so the damage has
        // to be found beyond the header.
        new Random(3).NextBytes(bytes.AsSpan(4096, bytes.Length - 4096));
        File.WriteAllBytes(DbPath, bytes);

        using var fresh = PreferenceFile.Open(DbPath);
        // key5 held 5 before the damage. Reading 0 shows that the fresh store starts empty and
        // salvages nothing.
        Assert.Equal(0, fresh.GetInt("key5"));
        fresh.SetInt("key5", 5);
        Assert.Equal(5, fresh.GetInt("key5"));
        var kept = Assert.Single(Directory.GetFiles(dir, "prefs.db.broken-*"));
        Assert.Equal(bytes, File.ReadAllBytes(kept));
        Assert.Single(logged, l => l.level == LogLevel.Error);
    }

    [Fact]
    public void Two_breakages_in_the_same_second_keep_both_files()
    {
        for (int round = 0; round < 2; round++)
        {
            File.WriteAllText(DbPath, $"not a database {round}, long enough to have a header of its own");
            // Open sets the bad file aside and creates a new one at the same path. Disposing
            // closes that one before the next round overwrites it with text.
            PreferenceFile.Open(DbPath).Dispose();
        }
        var kept = Directory.GetFiles(dir, "prefs.db.broken-*").Select(File.ReadAllText).Order().ToArray();
        // If the second file were set aside under the first one's name, one of them would be lost
        // and the count would be 1.
        Assert.Equal(2, kept.Length);
        Assert.StartsWith("not a database 0", kept[0]);
        Assert.StartsWith("not a database 1", kept[1]);
    }

    [Fact]
    public void A_folder_that_cannot_hold_the_file_gives_a_store_for_this_run()
    {
        // A plain file stands where the folder should be, so neither the folder nor the database
        // can be created below it.
        var blocker = Path.Combine(dir, "file-not-folder");
        File.WriteAllText(blocker, "");
        using var p = PreferenceFile.Open(Path.Combine(blocker, "prefs.db"));
        // The store still works, but only in memory: values can be set and read back, IsPersistent
        // is false, and the failure is logged once.
        Assert.False(p.IsPersistent);
        p.SetString("UserName", "Player5555");
        Assert.Equal("Player5555", p.GetString("UserName"));
        Assert.Single(logged, l => l.level == LogLevel.Error);
        Assert.Equal("", File.ReadAllText(blocker));
    }

    [Fact]
    public void The_static_store_uses_the_hosts_data_folder()
    {
        using (new GameHost(dir))
        {
            PreferenceStore.SetInt("Coins", 300);
            PreferenceStore.SetFloat("Volume", 0.65f);
            PreferenceStore.SetString("UserName", "Ann");
            Assert.Equal(300, PreferenceStore.GetInt("Coins"));
            Assert.Equal(4, PreferenceStore.GetInt("Level", 4));
        }
        // The first host is disposed by now, so the values can only come from the file in the
        // folder that both hosts were given.
        using (new GameHost(dir))
        {
            Assert.Equal(300, PreferenceStore.GetInt("Coins"));
            Assert.Equal(0.65f, PreferenceStore.GetFloat("Volume"));
            Assert.Equal("Ann", PreferenceStore.GetString("UserName"));
            Assert.Equal("", PreferenceStore.GetString("Missing"));
        }
        Assert.True(File.Exists(DbPath));
    }

    /// <summary>
    /// Opens the database without PreferenceFile. The caller disposes the connection, and without
    /// pooling that closes the file, so a store can take it over afterwards.
    /// </summary>
    static SqliteConnection Connect(string path)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        return c;
    }
}
