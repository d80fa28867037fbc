using System.ComponentModel;
using System.Diagnostics;
using LapRacer.Engine;
using LapRacer.Game.Replays;
using LapRacer.Server;
using Microsoft.Data.Sqlite;

namespace LapRacer.Desktop;

/// <summary>
/// The room server of games on this computer and its LAN runs in a background process of this same executable,
/// started by the first game that wants it, so closing that game's window ends no one else's race. The process
/// serves while the game that started it runs or while it has rooms or connected players, and ends by itself
/// <see cref="IdleSeconds"/> after none is left. When the port is served already it ends at once. Running no game of
/// its own, it can drive submitted time trials again headless, so it keeps a leaderboard of proven times in
/// <see cref="LeaderboardFileName"/> beside its log.
/// </summary>
public static class LocalRoomServer
{
    /// <summary>The hidden option that makes the executable this server: <c>--room-server PORT</c>.</summary>
    public const string Option = "--room-server";
    /// <summary>With <see cref="Option"/>: the game process that started it.</summary>
    public const string ParentOption = "--room-server-parent";
    public const string LogFileName = "room-server.log";
    public const string LeaderboardFileName = "leaderboard.db";
    public const double IdleSeconds = 10;
    const int PollMs = 200;

    /// <summary>The background process's whole life; returns its exit code.</summary>
    public static int Serve(int port, int? parentPid, string dataDir)
    {
        Log.ConsoleEnabled = false;
        try { Log.OpenFile(Path.Combine(dataDir, LogFileName)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        try
        {
            using var store = OpenLeaderboard(dataDir);
            using var board = store is null ? null : new LeaderboardService(store, new TimeTrialVerifier());
            using var server = RoomServer.TryStartEmbedded(port, Log.Info, board);
            if (server is null)
            {
                Log.Info($"Port {port} is served already.");
                return 0;
            }
            Log.Info($"Room server {Environment.ProcessId} serves UDP {port}.");
            using var parent = Running(parentPid);
            long lastBusy = Environment.TickCount64;
            while (Environment.TickCount64 - lastBusy < IdleSeconds * 1000)
            {
                if (parent is { HasExited: false } || server.RoomCount > 0 || server.PlayerCount > 0) lastBusy = Environment.TickCount64;
                Thread.Sleep(PollMs);
            }
            Log.Info($"Room server {Environment.ProcessId} has no rooms and no players left: it ends.");
            return 0;
        }
        finally { Log.CloseFile(); }
    }

    /// <summary>A leaderboard file that cannot be opened costs the leaderboard, never the online races.</summary>
    static SqliteLeaderboardStore? OpenLeaderboard(string dataDir)
    {
        try
        {
            Directory.CreateDirectory(dataDir);
            return new SqliteLeaderboardStore(Path.Combine(dataDir, LeaderboardFileName));
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"The leaderboard is off: {e.Message}");
            return null;
        }
    }

    static Process? Running(int? pid)
    {
        if (pid is not int id) return null;
        try { return Process.GetProcessById(id); }
        catch (ArgumentException) { return null; } // already gone
    }

    /// <summary>The game's side: starts the background server for a port unless its own one still runs.</summary>
    public sealed class Launcher(string dataDir) : IDisposable
    {
        Process? child;
        int childPort;
        RoomServer? inProcess;

        public bool Start(int port)
        {
            if (inProcess is not null) return true;
            if (child is { HasExited: false } && childPort == port) return true;
            child?.Dispose();
            try
            {
                child = Process.Start(StartInfo(port, dataDir));
                childPort = port;
                // Nothing is read from the server: its output goes to its log file, and a pipe nobody reads
                // must not hold its writes.
                child?.StandardInput.Close();
                child?.StandardOutput.Close();
                child?.StandardError.Close();
                return child is not null;
            }
            catch (Win32Exception e)
            {
                // No way to start a process here: serve from inside the game, as long as it runs.
                Log.Error($"The room server could not be started in the background ({e.Message}); it runs inside the game.");
                inProcess = RoomServer.TryStartEmbedded(port, Log.Info);
                return inProcess is not null;
            }
        }

        /// <summary>The background process is left running: it ends by itself once its rooms are done.</summary>
        public void Dispose()
        {
            child?.Dispose();
            inProcess?.Dispose();
        }
    }

    /// <summary>This executable again, as the background server for the port.</summary>
    public static ProcessStartInfo StartInfo(int port, string dataDir)
    {
        var exe = Environment.ProcessPath ?? "dotnet";
        var info = new ProcessStartInfo(exe)
        {
            RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Run as "dotnet LapRacer.dll": the program is the assembly beside it, not the host. (A single-file release
        // is the program itself; its assemblies have no file of their own.)
        if (Path.GetFileNameWithoutExtension(exe) == "dotnet") info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "LapRacer.dll"));
        foreach (var a in new[] { Option, port.ToString(System.Globalization.CultureInfo.InvariantCulture), ParentOption,
                     Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", dataDir })
            info.ArgumentList.Add(a);
        return info;
    }
}
