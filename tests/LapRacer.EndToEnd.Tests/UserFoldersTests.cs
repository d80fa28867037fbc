/*
 * Tests UserFolders first by direct calls, with invented environments and folders, and then
 * through the built game, started as its own process with HOME inside the test's folder. Store and
 * Coins write and read a prefs.db, so a coin count shows which folder's data survived. Everything
 * lies under one folder per test instance, which the constructor creates and Dispose removes.
 */
using System.Diagnostics;
using LapRacer.Desktop;
using LapRacer.Engine;
using LapRacer.Game.Menus;

namespace LapRacer.EndToEnd.Tests;

/// <summary>Where each system keeps a player's data and logs, and how an earlier version's data folder is kept.</summary>
public sealed class UserFoldersTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "lapracer-e2e", Guid.NewGuid().ToString("N"));

    public UserFoldersTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(HostSystem.Linux, "", "", "", "/home/p/.local/share/LapRacer", "/home/p/.local/state/LapRacer")]
    [InlineData(HostSystem.Linux, "/xdg/data", "/xdg/state", "", "/xdg/data/LapRacer", "/xdg/state/LapRacer")]
    [InlineData(HostSystem.Linux, "relative/data", "relative/state", "", "/home/p/.local/share/LapRacer", "/home/p/.local/state/LapRacer")]
    [InlineData(HostSystem.Windows, "/xdg/data", "", "/users/p/AppData/Local", "/users/p/AppData/Local/LapRacer", "/users/p/AppData/Local/LapRacer/logs")]
    [InlineData(HostSystem.Windows, "", "", "", "/home/p/AppData/Local/LapRacer", "/home/p/AppData/Local/LapRacer/logs")]
    [InlineData(HostSystem.MacOS, "/xdg/data", "/xdg/state", "", "/home/p/Library/Application Support/LapRacer", "/home/p/Library/Logs/LapRacer")]
    public void Each_system_has_its_own_folders(HostSystem system, string xdgData, string xdgState, string localAppData, string data, string logs)
    {
        // A variable a row leaves out is an empty string here, not null, so For has to treat empty
        // as unset. A relative XDG path counts as unset too: relative/data still gives
        // /home/p/.local/share/LapRacer. On Windows and macOS the XDG values are ignored.
        var environment = new Dictionary<string, string> { ["XDG_DATA_HOME"] = xdgData, ["XDG_STATE_HOME"] = xdgState, ["LOCALAPPDATA"] = localAppData };
        var folders = UserFolders.For(system, name => environment.GetValueOrDefault(name), "/home/p");
        Assert.Equal(new UserFolders(data, logs), folders);
    }

    [Fact]
    public void An_earlier_versions_data_folder_is_moved_to_the_systems_one_with_its_coins()
    {
        var earlier = Path.Combine(dir, "home", ".local", "share", "LapRacer");
        // Nothing under home/AppData exists yet, so Adopt also has to cope with missing parent
        // folders.
        var data = Path.Combine(dir, "home", "AppData", "Local", "LapRacer");
        Store(earlier, coins: 4321);

        Assert.Equal(data, UserFolders.Adopt(earlier, data, out var note));
        Assert.Contains("Moved", note);
        Assert.False(Directory.Exists(earlier));
        Assert.Equal(4321, Coins(data));

        // Once moved, later starts leave both folders alone.
        Assert.Equal(data, UserFolders.Adopt(earlier, data, out note));
        // The second call overwrites the note of the first: null means that nothing was moved and
        // there is nothing to tell.
        Assert.Null(note);
    }

    [Fact]
    public void An_earlier_folder_that_cannot_move_is_used_where_it_is()
    {
        var earlier = Path.Combine(dir, "old");
        var data = Path.Combine(dir, "new");
        Store(earlier, coins: 77);
        Directory.CreateDirectory(data);
        // A file already in the new folder blocks the move. Adopt then answers with the earlier
        // folder, so the 77 coins stay in use and the file is left alone.
        File.WriteAllText(Path.Combine(data, "notes.txt"), "the player's own file");

        Assert.Equal(earlier, UserFolders.Adopt(earlier, data, out var note));
        Assert.Contains("stays in", note);
        Assert.Equal(77, Coins(earlier));
        Assert.True(File.Exists(Path.Combine(data, "notes.txt")));
    }

    [Fact]
    public void A_first_start_without_options_keeps_the_coins_of_the_existing_data_folder_and_logs_to_the_state_folder()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Run the tests under xvfb-run.");
        var home = Path.Combine(dir, "home");
        Store(Path.Combine(home, ".local", "share", "LapRacer"), coins: 4321);
        var coinsFile = Path.Combine(dir, "coins.txt");
        var script = Path.Combine(dir, "script.txt");
        // The script waits for the coin label, writes its text to a file this test can read, and
        // ends the game, so the process exits without anybody at the window.
        File.WriteAllLines(script, [$"wait {MainMenuNames.CoinsText}", $"save {MainMenuNames.CoinsText} {coinsFile}", "quit"]);

        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        // With consent=never and permissions=granted neither the form nor the prompt comes up over
        // the menu. ArgumentList passes "Main Menu" as one argument despite its space.
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "LapRacer.dll"), "--scene", "Main Menu", "--ads", "fill=0,consent=never,permissions=granted", "--script", script })
            psi.ArgumentList.Add(a);
        psi.Environment["HOME"] = home;
        // The child inherits the test runner's variables. An absolute XDG path among them would
        // win over HOME and lead the game away from the prepared folder.
        psi.Environment.Remove("XDG_DATA_HOME");
        psi.Environment.Remove("XDG_STATE_HOME");
        using var p = Process.Start(psi)!;
        var (code, output) = DesktopProcess.Finish(p);
        Assert.True(code == 0, output);

        Assert.Equal("4321", File.ReadAllText(coinsFile).Trim());
        var log = File.ReadAllLines(Path.Combine(home, ".local", "state", "LapRacer", "lapracer.log"));
        Assert.Contains($"LapRacer {AppVersion.Text} on ", log[0]);
    }

    /// <summary>
    /// Writes the preferences of a returning player, creating the data folder on the way. The file
    /// is closed on return, so the folder can then be moved or opened by another process.
    /// </summary>
    static void Store(string folder, int coins)
    {
        using var prefs = PreferenceFile.Open(Path.Combine(folder, "prefs.db"));
        prefs.SetString("UserName", "Earlier Racer");
        prefs.SetInt("FirstTime", 1);
        prefs.SetInt("Privacy", 1);
        prefs.SetInt("Coins", coins);
    }

    /// <summary>
    /// Opens the file afresh, so the count comes from what is stored in that folder.
    /// </summary>
    static int Coins(string folder)
    {
        using var prefs = PreferenceFile.Open(Path.Combine(folder, "prefs.db"));
        return prefs.GetInt("Coins");
    }
}
