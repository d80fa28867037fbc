using Microsoft.Data.Sqlite;

namespace LapRacer.Engine;

/// <summary>The preference store's file: one SQLite table, one row per key, each write committed at once.</summary>
public sealed class PreferenceFile : IDisposable
{
    readonly SqliteConnection db;
    readonly SqliteCommand read, write;
    readonly SqliteParameter readKey, writeKey, writeValue;

    public string Path { get; }

    PreferenceFile(string path)
    {
        Path = path;
        db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        db.Open();
        Exec("PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL;");
        Exec("CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, value) WITHOUT ROWID;");
        read = db.CreateCommand();
        read.CommandText = "SELECT value FROM prefs WHERE key = $k";
        readKey = read.Parameters.Add("$k", SqliteType.Text);
        write = db.CreateCommand();
        write.CommandText = "INSERT INTO prefs (key, value) VALUES ($k, $v) ON CONFLICT(key) DO UPDATE SET value = excluded.value";
        writeKey = write.Parameters.Add("$k", SqliteType.Text);
        writeValue = write.Parameters.Add("$v", SqliteType.Blob);
    }

    public static PreferenceFile Open(string path)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        return new PreferenceFile(path);
    }

    void Exec(string sql)
    {
        using var c = db.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    object? Read(string key)
    {
        readKey.Value = key ?? "";
        var v = read.ExecuteScalar();
        return v is DBNull ? null : v;
    }

    void Write(string key, object value)
    {
        writeKey.Value = key ?? "";
        writeValue.Value = value;
        write.ExecuteNonQuery();
    }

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
