/*
 * Plays an online race between two game processes, each led by a script file, and breaks one off
 * on purpose. The scripts and the test keep in step through files: one side saves or touches a
 * file under a Sync name and the other waits for it. The test kills Bruno's process once his
 * marker says he is racing, then starts another from the same DesktopProcess with a script that
 * takes the rejoin offer. Finally it compares the result rows that both games saved, and the coins
 * each player ended with.
 */
using LapRacer.Engine;
using LapRacer.Game.Menus;
using LapRacer.Game.Race;

namespace LapRacer.EndToEnd.Tests;

public partial class OnlineRaceRunTests
{
    /// <summary>
    /// The guest's game is killed outright (SIGKILL) mid-race and started again: its main menu offers "Rejoin race",
    /// the guest is back in the race in its own car, and both games finish it and agree on the results.
    /// </summary>
    [Fact]
    public async Task A_guest_killed_mid_race_and_started_again_rejoins_the_race_and_both_agree_on_the_results()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Run the tests under xvfb-run.");
        Seed(alice, "Alice");
        Seed(bruno, "Bruno");
        // Alice hosts. She saves the room text for Bruno to type, gets ready only after he is in,
        // and starts only after he is ready. She quits last, after bruno-done, so her game is
        // still running while Bruno finishes and saves his rows.
        var aliceScript = Script("alice",
            $"click {MainMenuNames.MainPlayButton}", $"click {MapMenuNames.OnlineButton}", $"wait {LobbyNames.CreateRoomButton}",
            $"click {LobbyNames.CreateRoomButton}", $"wait {LobbyNames.RoomPropsText}", $"save {LobbyNames.RoomPropsText} {Sync("room")}",
            $"waitfile {Sync("bruno-in")}", "sleep 1", $"click {LobbyNames.ReadyButton}", $"waitfile {Sync("bruno-ready")}",
            $"wait {LobbyNames.StartGameButton}", $"click {LobbyNames.StartGameButton}",
            "scene Map1", "autopilot", $"wait {OnlineHudNames.OnlineFinishPanel}", "sleep 1", $"shot {Shot("22-rejoin-results-alice")}",
            $"save {RaceHudNames.RowName}0 {Sync("alice-first")}", $"save {RaceHudNames.RowName}1 {Sync("alice-second")}",
            $"waitfile {Sync("bruno-done")}", "quit");
        // This script has no quit: the marker is touched eight seconds after the lap text appears,
        // and the long sleep keeps the game racing until it is killed.
        var brunoScript = Script("bruno",
            $"click {MainMenuNames.MainPlayButton}", $"click {MapMenuNames.OnlineButton}", $"wait {LobbyNames.PrivateRoomInput}", $"typefile {LobbyNames.PrivateRoomInput} {Sync("room")}",
            $"click {LobbyNames.JoinPrivateButton}", $"wait {LobbyNames.ReadyButton}", $"touch {Sync("bruno-in")}", "sleep 1", $"click {LobbyNames.ReadyButton}", "sleep 1",
            $"touch {Sync("bruno-ready")}", "scene Map1", "autopilot", $"wait {RaceHudNames.LapText}", "sleep 8", $"touch {Sync("bruno-racing")}", "sleep 170");
        // Goes from the main menu straight to the rejoin button, with no lobby steps. The
        // autopilot is switched on again because this is a new process. bruno-done comes after
        // both saves, as it lets Alice quit.
        var againScript = Script("bruno-again",
            $"wait {LobbyNames.RejoinButton}", "sleep 0.5", $"shot {Shot("20-rejoin-offer")}", $"click {LobbyNames.RejoinButton}",
            "scene Map1", "autopilot", $"wait {RaceHudNames.LapText}", "sleep 2", $"shot {Shot("21-rejoined")}",
            $"wait {OnlineHudNames.OnlineFinishPanel}", "sleep 1", $"shot {Shot("22-rejoin-results-bruno")}",
            $"save {RaceHudNames.RowName}0 {Sync("bruno-first")}", $"save {RaceHudNames.RowName}1 {Sync("bruno-second")}",
            $"touch {Sync("bruno-done")}", "quit");

        string[] common = ["--width", "1280", "--height", "720", "--scene", "Main Menu", "--ads", "fill=0,consent=never,permissions=granted"];
        using var a = alice.Start([.. common, "--script", aliceScript]);
        using var b = bruno.Start([.. common, "--script", brunoScript]);
        // Both streams are read from the start, because a game that fills an unread pipe would
        // block. Alice's text is kept for the failure message; that of Bruno's first run is
        // dropped, since the exit code of a killed process is not checked.
        var aliceLog = (a.StandardOutput.ReadToEndAsync(), a.StandardError.ReadToEndAsync());
        _ = (b.StandardOutput.ReadToEndAsync(), b.StandardError.ReadToEndAsync());
        // One deadline covers the start of the race and both finishes.
        var deadline = DateTime.UtcNow + Patience;
        try
        {
            while (!File.Exists(Sync("bruno-racing")) && !b.HasExited && DateTime.UtcNow < deadline) await Task.Delay(200);
            // The loop also ends when Bruno's game exits early or time runs out; only the marker
            // counts as success.
            Assert.True(File.Exists(Sync("bruno-racing")), "Bruno's race got under way");
            b.Kill();
            // The old process must be gone before the next one starts on the same player's data.
            Assert.True(b.WaitForExit(20_000), "Bruno's game is gone");
            using var again = bruno.Start([.. common, "--script", againScript]);
            var againLog = (again.StandardOutput.ReadToEndAsync(), again.StandardError.ReadToEndAsync());
            foreach (var (p, log) in new[] { (again, againLog), (a, aliceLog) })
            {
                // At least 1 ms: past the deadline the difference is negative, and -1 would mean
                // waiting for ever.
                Assert.True(p.WaitForExit(Math.Max(1, (int)(deadline - DateTime.UtcNow).TotalMilliseconds)), "the games finished their scripts");
                Assert.True(p.ExitCode == 0, await log.Item1 + await log.Item2);
            }
        }
        finally
        {
            foreach (var p in new[] { a, b }) if (!p.HasExited) p.Kill(true);
        }

        // Both list the same two racers in the same order: Bruno's race was counted.
        static string Name(string file) => RichText.Strip(File.ReadAllText(file)).Replace("\u200B", "");
        // Name strips markup and zero-width spaces, so the rows compare as plain names.
        Assert.Equal(Name(Sync("alice-first")), Name(Sync("bruno-first")));
        Assert.Equal(Name(Sync("alice-second")), Name(Sync("bruno-second")));
        // Sorted, because either driver may win.
        Assert.Equal(["Alice", "Bruno"], new[] { Name(Sync("alice-first")), Name(Sync("alice-second")) }.Order());
        // Alice's list can decide for both, as the two lists were just found equal.
        bool aliceWon = Name(Sync("alice-first")) == "Alice";
        // First place pays 300 and second 150. If Bruno wins, Alice must hold StartCoins + 150 and
        // he StartCoins + 300, so a reward lost or paid twice over the restart fails here.
        Assert.Equal(StartCoins + (aliceWon ? 300 : 150), Coins(alice));
        Assert.Equal(StartCoins + (aliceWon ? 150 : 300), Coins(bruno));
        foreach (var name in new[] { "20-rejoin-offer", "21-rejoined", "22-rejoin-results-alice", "22-rejoin-results-bruno" })
            Assert.True(PngImage.Load(Shot(name)).DistinctColours(0, 0, 1280, 720) > 20, $"{name} is more than a flat screen");
    }
}
