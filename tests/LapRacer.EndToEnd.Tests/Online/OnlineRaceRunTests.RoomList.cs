using LapRacer.Game.Menus;

namespace LapRacer.EndToEnd.Tests;

public partial class OnlineRaceRunTests
{
    /// <summary>
    /// A player on the online options sees the list say it is empty, then the room another game made appear on it,
    /// and presses Join on its row: the two meet in that room's lobby without an ID being typed.
    /// </summary>
    [Fact]
    public async Task A_player_sees_the_room_another_game_made_in_the_list_and_joins_it_from_its_row()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "Run the tests under xvfb-run.");
        Seed(alice, "Alice");
        Seed(bruno, "Bruno");
        var aliceScript = Script("alice",
            $"waitfile {Sync("bruno-online")}", $"click {MainMenuNames.MainPlayButton}", $"click {MapMenuNames.OnlineButton}", $"wait {LobbyNames.CreateRoomButton}",
            $"click {LobbyNames.CreateRoomButton}", $"wait {LobbyNames.RoomPropsText}", $"save {LobbyNames.RoomPropsText} {Sync("room")}",
            $"waitfile {Sync("bruno-in")}", "sleep 1", $"shot {Shot("12-lobby-alice")}", $"touch {Sync("alice-done")}", "quit");
        var brunoScript = Script("bruno",
            $"click {MainMenuNames.MainPlayButton}", $"click {MapMenuNames.OnlineButton}", $"wait {LobbyNames.RoomListEmpty}", "sleep 0.5",
            $"shot {Shot("10-room-list-empty")}", $"touch {Sync("bruno-online")}",
            $"wait {LobbyNames.RoomJoinButton(0)}", "sleep 0.5", $"shot {Shot("11-room-list")}", $"save {LobbyNames.RoomListCount} {Sync("count")}",
            $"click {LobbyNames.RoomJoinButton(0)}", $"wait {LobbyNames.ReadyButton}", $"save {LobbyNames.RoomPropsText} {Sync("bruno-room")}",
            $"touch {Sync("bruno-in")}", $"waitfile {Sync("alice-done")}", "quit");

        // Discovery asks the test's own server, the one both play on: a game does not list its own server's rooms twice.
        string[] common = ["--width", "1280", "--height", "720", "--scene", "Main Menu", "--ads", "fill=0,consent=never,permissions=granted",
            "--lan-discovery", "127.0.0.1:" + server.Port];
        using var a = alice.Start([.. common, "--script", aliceScript]);
        using var b = bruno.Start([.. common, "--script", brunoScript]);
        var logs = new[] { a, b }.Select(p => (p.StandardOutput.ReadToEndAsync(), p.StandardError.ReadToEndAsync())).ToArray();
        try
        {
            var deadline = DateTime.UtcNow + TimeSpan.FromMinutes(4);
            foreach (var p in new[] { a, b })
                Assert.True(p.WaitForExit(Math.Max(1, (int)(deadline - DateTime.UtcNow).TotalMilliseconds)), "the games finished their scripts");
            for (int i = 0; i < 2; i++)
                Assert.True((i == 0 ? a : b).ExitCode == 0, await logs[i].Item1 + await logs[i].Item2);
        }
        finally
        {
            foreach (var p in new[] { a, b }) if (!p.HasExited) p.Kill(true);
        }

        Assert.Equal(File.ReadAllText(Sync("room")), File.ReadAllText(Sync("bruno-room")));
        Assert.Equal("1 room", File.ReadAllText(Sync("count")));
        foreach (var name in new[] { "10-room-list-empty", "11-room-list", "12-lobby-alice" })
        {
            var png = PngImage.Load(Shot(name));
            Assert.Equal((1280, 720), (png.Width, png.Height));
            Assert.True(png.DistinctColours(0, 0, 1280, 720) > 20, $"{name} is more than a flat screen");
        }
    }
}
