using System.Globalization;
using Microsoft.Data.Sqlite;

namespace LapRacer.Engine;

/// <summary>
/// The preference store's file: one SQLite table, one row per key. A write, or a <see cref="Batch"/> of writes,
/// commits as one transaction. When another process holds the file's write lock the changes are kept in memory,
/// read back from there, and retried between frames without waiting; the frame never waits on the file for
/// more than about a tenth of a second. A damaged file is set aside beside the original and a fresh one started;
/// a read-only file is read and never written; a folder that cannot hold a file gives a store for this run only.
/// Nothing here throws on an ordinary read or write.
/// </summary>
public sealed class PreferenceFile : IDisposable
{
    const int SqliteBusy = 5, SqliteLocked = 6, SqliteReadOnly = 8, SqliteCorrupt = 11, SqliteCantOpen = 14, SqliteNotADatabase = 26;
    /// <summary>How long one attempt may wait for another process's lock, in milliseconds.</summary>
    const int LockWaitMs = 60;
    /// <summary>Host time between two attempts while the file stays locked.</summary>
    const float RetryEverySeconds = 0.5f;
    /// <summary>How long closing waits for a lock to write what is still kept.</summary>
    const int CloseWaitMs = 3000;

    readonly SqliteConnection db;
    readonly SqliteCommand read, write;
    readonly SqliteParameter readKey, writeKey, writeValue;

    // Committed-or-not, the newest value of every key with a change not yet in the file, and the changes in order.
    readonly Dictionary<string, object> unsaved = new(StringComparer.Ordinal);
    readonly List<List<(string key, object value)>> pending = new();
    List<(string key, object value)>? openBatch;
    int batchDepth;
    float retryIn;
    bool lockReported;
    readonly HashSet<string> unreadableReported = new(StringComparer.Ordinal);

    public string Path { get; }

    /// <summary>False when the store could not use its file and keeps values in memory for this run.</summary>
    public bool IsPersistent { get; }

    /// <summary>True when the file could be read but not written: the stored profile shows, changes last this run.</summary>
    public bool IsReadOnly { get; private set; }

    /// <summary>Changes made but not yet in the file (the file is locked, or read-only).</summary>
    public int UnsavedChanges => pending.Sum(b => b.Count);

    /// <summary>
    /// Called inside a batch's transaction after each of its rows is written, with the row's position; lets a
    /// crash test stop the process between two steps of one change.
    /// </summary>
    public Action<int>? BatchRowWritten { get; set; }

    PreferenceFile(string path, SqliteConnection db, bool persistent, bool readOnly)
    {
        Path = path;
        IsPersistent = persistent;
        IsReadOnly = readOnly;
        this.db = db;
        read = db.CreateCommand();
        read.CommandText = "SELECT value FROM prefs WHERE key = $k";
        readKey = read.Parameters.Add("$k", SqliteType.Text);
        write = db.CreateCommand();
        write.CommandText = "INSERT INTO prefs (key, value) VALUES ($k, $v) ON CONFLICT(key) DO UPDATE SET value = excluded.value";
        writeKey = write.Parameters.Add("$k", SqliteType.Text);
        // No declared type: the value is stored as what it is (integer, real or text), so reads can tell them apart.
        writeValue = write.Parameters.Add(new SqliteParameter { ParameterName = "$v" });
        // The library's own retry loop counts whole seconds; our waits are bounded by SQLite's busy timeout instead.
        read.CommandTimeout = write.CommandTimeout = 1;
    }

    public static PreferenceFile Open(string path)
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
            var state = TryConnect(path, readOnly: false, out var db, out var problem);
            if (state == Connect.ReadOnly)
            {
                // In a folder that cannot be written SQLite cannot make the WAL's shared-memory file; the file is
                // then read as it stands on disk.
                foreach (var source in new[] { path, new Uri(System.IO.Path.GetFullPath(path)).AbsoluteUri + "?immutable=1" })
                {
                    try { state = TryConnect(source, readOnly: true, out db, out problem); }
                    catch (SqliteException e) { problem = e.Message; continue; }
                    if (state != Connect.Ok) break;
                    Log.Error($"Preferences: {path} cannot be written; the stored profile is shown and changes last for this run only.");
                    return new PreferenceFile(path, db, true, true);
                }
            }
            if (state == Connect.Ok) return new PreferenceFile(path, db, true, false);
            if (state == Connect.Damaged)
            {
                var kept = SetAside(path);
                Log.Error($"Preferences: {path} is damaged ({problem}); it was kept as {kept} and a fresh store was started.");
                if (TryConnect(path, false, out db, out problem) == Connect.Ok) return new PreferenceFile(path, db, true, false);
            }
            throw new IOException(problem);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences: cannot use {path} ({e.Message}); settings are kept for this run only.");
            var memory = new SqliteConnection("Data Source=:memory:");
            memory.Open();
            Exec(memory, "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, value) WITHOUT ROWID;");
            return new PreferenceFile(path, memory, false, false);
        }
    }

    enum Connect { Ok, Damaged, ReadOnly }

    /// <summary>Opens and checks the file; says whether it is sound, damaged, only readable, or unusable.</summary>
    static Connect TryConnect(string path, bool readOnly, out SqliteConnection db, out string problem)
    {
        db = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path, Pooling = false, DefaultTimeout = 1,
            Mode = readOnly ? SqliteOpenMode.ReadOnly : SqliteOpenMode.ReadWriteCreate,
        }.ToString());
        try
        {
            db.Open();
            SQLitePCL.raw.sqlite3_busy_timeout(db.Handle, LockWaitMs);
            if (!readOnly && File.Exists(path) && !CanWrite(path))
            {
                db.Dispose();
                problem = "read-only";
                return Connect.ReadOnly;
            }
            var result = RawScalar(db, "PRAGMA quick_check");
            if (result != "ok")
            {
                problem = result ?? "integrity check failed";
                db.Dispose();
                return Connect.Damaged;
            }
            if (!readOnly)
            {
                // The journal mode needs the write lock only when it changes; a store in use by another game is WAL already.
                if (RawScalar(db, "PRAGMA journal_mode") != "wal")
                {
                    // Another program holding a file of the older journal kind keeps it that kind for now; the
                    // profile still opens, and the next start switches.
                    try { RawExec(db, "PRAGMA journal_mode=WAL"); }
                    catch (SqliteException e) when (e.SqliteErrorCode is SqliteBusy or SqliteLocked) { }
                }
                RawExec(db, "PRAGMA synchronous=NORMAL");
                if (RawScalar(db, "SELECT count(*) FROM sqlite_master WHERE name = 'prefs'") == "0")
                    RawExec(db, "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, value) WITHOUT ROWID");
            }
            problem = "";
            return Connect.Ok;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            db.Dispose();
            problem = e.Message;
            return Connect.Damaged;
        }
        catch (SqliteException e) when (!readOnly && e.SqliteErrorCode is SqliteReadOnly or SqliteCantOpen && File.Exists(path))
        {
            db.Dispose();
            problem = e.Message;
            return Connect.ReadOnly;
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    static bool CanWrite(string path)
    {
        try
        {
            using var _ = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }

    /// <summary>Renames the file (and its WAL companions) to a free "broken-UTC time" name; returns the new path.</summary>
    static string SetAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = $"{path}.broken-{stamp}";
        for (int n = 2; File.Exists(target) || File.Exists(target + "-wal"); n++) target = $"{path}.broken-{stamp}-{n}";
        File.Move(path, target);
        foreach (var companion in new[] { "-wal", "-shm" })
            if (File.Exists(path + companion)) File.Move(path + companion, target + companion);
        return target;
    }

    static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    // Statements that may meet another process's lock go straight to SQLite, so they wait at most its busy timeout.
    static void RawExec(SqliteConnection c, string sql)
    {
        int rc = SQLitePCL.raw.sqlite3_exec(c.Handle, sql);
        if (rc != 0) throw Failure(c, rc);
    }

    static string? RawScalar(SqliteConnection c, string sql)
    {
        int rc = SQLitePCL.raw.sqlite3_prepare_v2(c.Handle, sql, out var stmt);
        if (rc != 0) throw Failure(c, rc);
        using (stmt)
        {
            rc = SQLitePCL.raw.sqlite3_step(stmt);
            if (rc == SQLitePCL.raw.SQLITE_ROW) return SQLitePCL.raw.sqlite3_column_text(stmt, 0).utf8_to_string();
            if (rc == SQLitePCL.raw.SQLITE_DONE) return null;
            throw Failure(c, rc);
        }
    }

    static SqliteException Failure(SqliteConnection c, int rc)
        => new(SQLitePCL.raw.sqlite3_errmsg(c.Handle).utf8_to_string(), rc & 0xFF, rc);

    /// <summary>Runs <paramref name="changes"/> as one transaction: after a crash the file holds all of its writes or none.</summary>
    public void Batch(Action changes)
    {
        if (batchDepth++ == 0) openBatch = new();
        bool done = false;
        try
        {
            changes();
            done = true;
        }
        finally
        {
            if (--batchDepth == 0)
            {
                var batch = openBatch!;
                openBatch = null;
                if (done && batch.Count > 0)
                {
                    pending.Add(batch);
                    if (pending.Count == 1) Flush(LockWaitMs);
                }
                else if (!done) RebuildUnsaved();
            }
        }
    }

    /// <summary>Called once a frame with the host's real frame time: retries kept changes now and then, without waiting.</summary>
    public void Tick(float unscaledDeltaTime)
    {
        if (pending.Count == 0 || IsReadOnly) return;
        retryIn -= unscaledDeltaTime;
        if (retryIn <= 0) Flush(0);
    }

    void Flush(int waitMs)
    {
        if (IsReadOnly) return;
        while (pending.Count > 0)
        {
            var outcome = Commit(pending[0], waitMs);
            if (outcome == Outcome.Kept)
            {
                retryIn = RetryEverySeconds;
                RebuildUnsaved();
                return;
            }
            pending.RemoveAt(0);
        }
        unsaved.Clear();
        if (lockReported)
        {
            lockReported = false;
            Log.Info($"Preferences: the kept changes are saved in {Path}.");
        }
    }

    enum Outcome { Saved, Kept }

    Outcome Commit(List<(string key, object value)> batch, int waitMs)
    {
        SQLitePCL.raw.sqlite3_busy_timeout(db.Handle, waitMs);
        try
        {
            RawExec(db, "BEGIN IMMEDIATE");
        }
        catch (SqliteException e) { return Refused(e); }
        try
        {
            for (int i = 0; i < batch.Count; i++)
            {
                writeKey.Value = batch[i].key;
                writeValue.Value = batch[i].value;
                write.ExecuteNonQuery();
                if (batch.Count > 1) BatchRowWritten?.Invoke(i);
            }
            RawExec(db, "COMMIT");
            return Outcome.Saved;
        }
        catch (SqliteException e)
        {
            try { RawExec(db, "ROLLBACK"); } catch (SqliteException) { }
            return Refused(e);
        }
        finally { SQLitePCL.raw.sqlite3_busy_timeout(db.Handle, LockWaitMs); }
    }

    Outcome Refused(SqliteException e)
    {
        if (e.SqliteErrorCode == SqliteReadOnly)
        {
            IsReadOnly = true;
            Log.Error($"Preferences: {Path} has become read-only ({e.Message}); changes last for this run only.");
            return Outcome.Kept;
        }
        if (!lockReported)
        {
            lockReported = true;
            string why = e.SqliteErrorCode is SqliteBusy or SqliteLocked ? "another program holds its lock" : e.Message;
            Log.Error($"Preferences: cannot save in {Path} now ({why}); the changes are kept and saved as soon as it can.");
        }
        return Outcome.Kept;
    }

    void RebuildUnsaved()
    {
        unsaved.Clear();
        foreach (var batch in pending)
            foreach (var (key, value) in batch) unsaved[key] = value;
    }

    object? Read(string key)
    {
        key ??= "";
        if (unsaved.TryGetValue(key, out var kept)) return kept;
        readKey.Value = key;
        try { return read.ExecuteScalar() is var v && v is not DBNull ? v : null; }
        catch (SqliteException e)
        {
            Log.Error($"Preferences: cannot read \"{key}\" ({e.Message}).");
            return null;
        }
    }

    void Write(string key, object value)
    {
        key ??= "";
        unsaved[key] = value;
        if (openBatch is not null)
        {
            openBatch.Add((key, value));
            return;
        }
        pending.Add([(key, value)]);
        // While the file stays locked, later changes queue behind the kept ones until the next retry.
        if (pending.Count == 1) Flush(LockWaitMs);
    }

    // Numbers are read leniently: a whole real or numeric text is that number, beyond the type's range it is the
    // nearest value in range. Anything else reads as absent, and is logged once per key.
    public int GetInt(string key, int defaultValue = 0) => Read(key) switch
    {
        null => defaultValue,
        long l => (int)Math.Clamp(l, int.MinValue, int.MaxValue),
        double d when double.IsFinite(d) && Math.Floor(d) == d => (int)Math.Clamp(d, int.MinValue, int.MaxValue),
        string s when long.TryParse(s.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var l) => (int)Math.Clamp(l, int.MinValue, int.MaxValue),
        string s when double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) && Math.Floor(d) == d => (int)Math.Clamp(d, int.MinValue, int.MaxValue),
        var other => Unreadable(key, other, "a whole number", defaultValue),
    };

    public float GetFloat(string key, float defaultValue = 0f) => Read(key) switch
    {
        null => defaultValue,
        double d when !double.IsNaN(d) => ToFloat(d),
        long l => l,
        string s when double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && !double.IsNaN(d) => ToFloat(d),
        var other => Unreadable(key, other, "a number", defaultValue),
    };

    public string GetString(string key, string defaultValue = "") => Read(key) switch
    {
        null => defaultValue,
        string s => s,
        long l => l.ToString(CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        var other => Unreadable(key, other, "text", defaultValue),
    };

    // Infinity stays infinity (a float can hold it); finite values beyond a float's range stop at its edge.
    static float ToFloat(double d) => double.IsInfinity(d) ? (float)d : (float)Math.Clamp(d, float.MinValue, float.MaxValue);

    T Unreadable<T>(string key, object value, string wanted, T defaultValue)
    {
        if (unreadableReported.Add(key))
        {
            string shown = value is byte[] bytes ? $"{bytes.Length} bytes" : Convert.ToString(value, CultureInfo.InvariantCulture) ?? "";
            if (shown.Length > 40) shown = shown[..40] + "…";
            Log.Error($"Preferences: \"{key}\" holds {shown}, not {wanted}; it reads as {defaultValue}.");
        }
        return defaultValue;
    }

    public bool HasKey(string key) => Read(key) is not null;

    public void SetInt(string key, int value) => Write(key, (long)value);
    public void SetFloat(string key, float value) => Write(key, (double)value);
    public void SetString(string key, string value) => Write(key, value ?? "");

    public void Dispose()
    {
        if (pending.Count > 0 && !IsReadOnly) Flush(CloseWaitMs);
        if (pending.Count > 0)
            Log.Error($"Preferences: {UnsavedChanges} changes could not be saved in {Path} before closing.");
        read.Dispose();
        write.Dispose();
        db.Dispose();
    }
}
