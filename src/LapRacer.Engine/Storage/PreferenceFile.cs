using Microsoft.Data.Sqlite;

namespace LapRacer.Engine;

/// <summary>
/// The preference store's file: one SQLite table, one row per key, each write committed at once. A damaged file is
/// set aside beside the original and a fresh one started; a folder that cannot hold a file gives a store that lasts
/// for this run only. Nothing here throws on an ordinary read or write.
/// </summary>
public sealed class PreferenceFile : IDisposable
{
    const int SqliteCorrupt = 11, SqliteNotADatabase = 26;

    readonly SqliteConnection db;
    readonly SqliteCommand read, write;
    readonly SqliteParameter readKey, writeKey, writeValue;

    public string Path { get; }

    /// <summary>False when the store could not use its file and keeps values in memory for this run.</summary>
    public bool IsPersistent { get; }

    PreferenceFile(string path, SqliteConnection db, bool persistent)
    {
        Path = path;
        IsPersistent = persistent;
        this.db = db;
        read = db.CreateCommand();
        read.CommandText = "SELECT value FROM prefs WHERE key = $k";
        readKey = read.Parameters.Add("$k", SqliteType.Text);
        write = db.CreateCommand();
        write.CommandText = "INSERT INTO prefs (key, value) VALUES ($k, $v) ON CONFLICT(key) DO UPDATE SET value = excluded.value";
        writeKey = write.Parameters.Add("$k", SqliteType.Text);
        // No declared type: the value is stored as what it is (integer, real or text), so reads can tell them apart.
        writeValue = write.Parameters.Add(new SqliteParameter { ParameterName = "$v" });
    }

    public static PreferenceFile Open(string path)
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
            if (TryConnect(path, out var db, out var problem)) return new PreferenceFile(path, db, true);
            var kept = SetAside(path);
            Log.Error($"Preferences: {path} is damaged ({problem}); it was kept as {kept} and a fresh store was started.");
            if (TryConnect(path, out db, out problem)) return new PreferenceFile(path, db, true);
            throw new IOException(problem);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Preferences: cannot use {path} ({e.Message}); settings are kept for this run only.");
            var memory = new SqliteConnection("Data Source=:memory:");
            memory.Open();
            Exec(memory, "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, value) WITHOUT ROWID;");
            return new PreferenceFile(path, memory, false);
        }
    }

    /// <summary>Opens and checks the file; false with the reason when SQLite finds it is not a sound database.</summary>
    static bool TryConnect(string path, out SqliteConnection db, out string problem)
    {
        db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        try
        {
            db.Open();
            using (var check = db.CreateCommand())
            {
                check.CommandText = "PRAGMA quick_check";
                var result = check.ExecuteScalar() as string;
                if (result != "ok")
                {
                    problem = result ?? "integrity check failed";
                    db.Dispose();
                    return false;
                }
            }
            Exec(db, "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL;");
            Exec(db, "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, value) WITHOUT ROWID;");
            problem = "";
            return true;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            problem = e.Message;
            db.Dispose();
            return false;
        }
        catch
        {
            db.Dispose();
            throw;
        }
    }

    /// <summary>Renames the file (and its WAL companions) to a free "broken-UTC time" name; returns the new path.</summary>
    static string SetAside(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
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

    object? Read(string key)
    {
        readKey.Value = key ?? "";
        try { return read.ExecuteScalar(); }
        catch (SqliteException e)
        {
            Log.Error($"Preferences: cannot read \"{key}\" ({e.Message}).");
            return null;
        }
    }

    void Write(string key, object value)
    {
        writeKey.Value = key ?? "";
        writeValue.Value = value;
        try { write.ExecuteNonQuery(); }
        catch (SqliteException e) { Log.Error($"Preferences: cannot save \"{key}\" ({e.Message})."); }
    }

    // A value stored as another kind reads as absent.
    public int GetInt(string key, int defaultValue = 0) => Read(key) is long l ? (int)l : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => Read(key) is double d ? (float)d : defaultValue;
    public string GetString(string key, string defaultValue = "") => Read(key) is string s ? s : defaultValue;
    public void SetInt(string key, int value) => Write(key, (long)value);
    public void SetFloat(string key, float value) => Write(key, (double)value);
    public void SetString(string key, string value) => Write(key, value ?? "");

    public void Dispose()
    {
        read.Dispose();
        write.Dispose();
        db.Dispose();
    }
}
