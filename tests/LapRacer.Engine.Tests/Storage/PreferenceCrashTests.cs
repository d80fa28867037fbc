/*
 * Checks that preference writes survive the writer process being killed. Each round starts the
 * separate writer program on one shared database, waits for its first "ok" line, kills it a random
 * moment later and takes the last acknowledged key. The database is then checked for integrity
 * through a raw connection, and afterwards through PreferenceFile for the keys of this and earlier
 * rounds. The next round starts one key further on, so the rounds must run in order on the same
 * file.
 */
using System.Diagnostics;
using System.Globalization;
using LapRacer.Engine;
using Microsoft.Data.Sqlite;

namespace LapRacer.Engine.Tests;

public sealed class PreferenceCrashTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "lapracer-tests", Guid.NewGuid().ToString("N"));

    public PreferenceCrashTests() => Directory.CreateDirectory(dir);

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void Twenty_kills_mid_write_lose_no_acknowledged_write()
    {
        var db = Path.Combine(dir, "prefs.db");
        var writer = Path.Combine(AppContext.BaseDirectory, "LapRacer.PrefsWriter.dll");
        Assert.True(File.Exists(writer), writer);
        var random = new Random(2026);
        int next = 0;

        for (int run = 0; run < 20; run++)
        {
            int acknowledged = RunAndKill(writer, db, next, TimeSpan.FromMilliseconds(random.Next(20, 300)));
            // RunAndKill returns first - 1 when nothing was acknowledged, so next or more means at
            // least one write this round.
            Assert.True(acknowledged >= next, $"run {run}: the writer acknowledged nothing");

            // The raw check runs before PreferenceFile.Open, which may replace a damaged file and
            // so hide the damage. Without pooling, the connection releases the file when disposed.
            using (var raw = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db, Pooling = false }.ToString()))
            {
                raw.Open();
                using var check = raw.CreateCommand();
                check.CommandText = "PRAGMA integrity_check";
                Assert.Equal("ok", check.ExecuteScalar());
            }
            using (var prefs = PreferenceFile.Open(db))
            {
                Assert.True(prefs.IsPersistent);
                // Starts at 0, so keys from earlier rounds are checked again. Each key holds its
                // own number, and the default -1 matches none of them.
                for (int i = 0; i <= acknowledged; i++)
                    Assert.Equal(i, prefs.GetInt(i.ToString(CultureInfo.InvariantCulture), -1));
            }
            Assert.Empty(Directory.GetFiles(dir, "*broken*"));
            next = acknowledged + 1;
        }
    }

    /// <summary>Runs the writer from key <paramref name="first"/>, SIGKILLs it after its first write plus
    /// <paramref name="after"/>, and returns the last key it acknowledged.</summary>
    static int RunAndKill(string writer, string db, int first, TimeSpan after)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(writer);
        start.ArgumentList.Add(db);
        start.ArgumentList.Add(first.ToString(CultureInfo.InvariantCulture));
        int last = first - 1;
        using var firstAck = new ManualResetEventSlim();
        using var p = new Process { StartInfo = start };
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is { } line && line.StartsWith("ok ", StringComparison.Ordinal))
            {
                // The handler runs on another thread. The key is stored before the event is set,
                // so whoever wakes from the wait sees at least the first key.
                Volatile.Write(ref last, int.Parse(line.AsSpan(3), CultureInfo.InvariantCulture));
                firstAck.Set();
            }
        };
        p.Start();
        p.BeginOutputReadLine();
        // Nobody looks at the error text, but a redirected pipe that is not read can fill up and
        // block the writer.
        p.BeginErrorReadLine();
        try
        {
            Assert.True(firstAck.Wait(TimeSpan.FromSeconds(15)), "the writer never wrote");
            Thread.Sleep(after);
        }
        finally
        {
            p.Kill(); // SIGKILL on Linux: no chance to finish a write or close the file
            p.WaitForExit(); // drains what it printed before it died
        }
        return Volatile.Read(ref last);
    }
}
