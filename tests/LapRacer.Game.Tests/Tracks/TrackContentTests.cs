/*
 * Runs the content check over the embedded track files, then proves that the check can fail by
 * breaking one field at a time in a copy of a good file. The shipped prices and unlock counts are
 * pinned to fixed numbers. The last test derives a fifth track from the first one's JSON, adds it
 * to the catalogue and follows it from the menu's price to a started race, so a new track is shown
 * to need only its file.
 */
using System.Text.Json.Nodes;
using LapRacer.Engine;
using LapRacer.Game.Menus;
using LapRacer.Game.Race;
using LapRacer.Game.Tracks;

namespace LapRacer.Game.Tests;

public class TrackContentTests
{
    public static TheoryData<string> Files() => new(TrackCatalog.EmbeddedFiles().Select(f => f.file).Order(StringComparer.Ordinal));

    /// <summary>
    /// Single throws when no embedded file, or more than one, has the name, so a renamed track
    /// fails loudly.
    /// </summary>
    static string Json(string file) => TrackCatalog.EmbeddedFiles().Single(f => f.file == file).json;

    [Theory, MemberData(nameof(Files))]
    public void Every_track_file_holds_only_fields_the_game_reads_with_values_in_range(string file)
        => Assert.Empty(TrackContent.Problems(Json(file), firstMap: file.StartsWith("map0-", StringComparison.Ordinal)));

    /// <summary>
    /// The value is JSON text, hence the inner quotes around a string. The problem is only the
    /// start of the expected message: "fog from" stops before the track's own fogStart, which the
    /// case does not fix.
    /// </summary>
    [Theory]
    [InlineData("colour", "\"#zz\"", "unknown field 'colour'")]
    [InlineData("price", "-5", "price -5 out of 1..100000")]
    [InlineData("hills", "200", "hills 200 out of 0..60 m")]
    [InlineData("scenery", "9", "scenery 9 is not a kind the game plants")]
    [InlineData("fogEnd", "10", "fog from")]
    public void The_check_names_a_field_the_game_does_not_read_and_a_value_out_of_range(string field, string value, string problem)
    {
        var track = JsonNode.Parse(Json("map1-canyon.json"))!.AsObject();
        // Assigning replaces a field that exists and adds one that does not, which is how "colour"
        // gets into the file.
        track[field] = JsonNode.Parse(value);
        Assert.Contains(TrackContent.Problems(track.ToJsonString(), firstMap: false), p => p.StartsWith(problem, StringComparison.Ordinal));
    }

    [Fact]
    public void The_shipped_prices_and_unlock_races_are_the_ones_the_menu_charges()
    {
        // Map i costs 1000 × i coins and is unlocked by i + 2 finished races on the bar before it.
        Assert.Equal([0, 1000, 2000, 3000], TrackCatalog.All.Take(4).Select(d => d.Price));
        // The first map stands outside the formula, which would give it 2 races; it is open from
        // the start.
        Assert.Equal([0, 3, 4, 5], TrackCatalog.All.Take(4).Select(d => d.UnlockRaces));
    }

    /// <summary>A fifth track made from the first one's file: its centre line widened outwards, its own name, look and terms.</summary>
    static string FifthTrack()
    {
        var track = JsonNode.Parse(Json("map0-valley.json"))!.AsObject();
        track["name"] = "Coast Loop";
        track["price"] = 4500;
        track["unlockRaces"] = 6;
        track["scenery"] = "Desert";
        track["hills"] = 8;
        track["groundColor"] = "#C9B27A";
        // Both axes grow by a tenth about the origin, rounded to one decimal: 33.3 becomes 36.63,
        // then 36.6. Width, bank and height stay as they were, so they remain in range.
        foreach (var p in track["points"]!.AsArray())
        {
            p!["x"] = Math.Round((double)p["x"]! * 1.1, 1);
            p["z"] = Math.Round((double)p["z"]! * 1.1, 1);
        }
        return track.ToJsonString();
    }

    [Fact]
    public void A_fifth_track_is_one_more_file_the_menu_sells_the_bar_unlocks_and_a_race_runs_on()
    {
        var json = FifthTrack();
        Assert.Empty(TrackContent.Problems(json, firstMap: false));
        var tracks = TrackCatalog.Read(TrackCatalog.EmbeddedFiles().Append(("map4-coast.json", json)));
        using var t = new TestHost(tracks: tracks);
        Menus.MenuFixture.Returning();

        Assert.Equal(5, TrackCatalog.Count);
        // Map5 has the zero-based map index 4, and the map scenes are offset by 2, which gives
        // scene 6.
        Assert.Equal(2 + 4, t.Host.Scenes.IndexOf("Map5"));
        t.Host.Scenes.LoadNow(t.Host.Scenes.IndexOf(MainMenuScene.Name));
        t.Step();
        var selections = PlayerSelections.instance!;
        Assert.Equal(4500, selections.mapPrices[4]);
        // The unlock list is one behind the price list, as the first map needs no unlocking: the
        // fifth track is at 4 in the prices but at 3 here.
        Assert.Equal(6, selections.mapUnlockController!.maps[3].mapUlockAmount);
        foreach (var button in new[] { MainMenuNames.MainPlayButton, MapMenuNames.OfflineButton })
        {
            t.Host.Ui.Click(button);
            t.Step();
        }
        // Its card sits at the end of the scrolling list; choosing it offers the map at its price.
        var card = t.Host.Ui.Find<Button>(MapMenuNames.MapButton + 4);
        Assert.NotNull(card);
        card.onClick.Invoke();
        t.Step();
        Assert.Equal("$4500", t.Host.Ui.TextOf(MapMenuNames.LevelPriceText));

        t.Host.Scenes.LoadNow(t.Host.Scenes.IndexOf("Map5"));
        Assert.True(t.Host.RunUntil(() => t.Host.Ui.IsVisible(RaceHudNames.StartRaceButton), 10f), "the start menu shows after the cinematic");
        t.Host.Ui.Click(RaceHudNames.StartRaceButton);
        var manager = GameManager._Instance!;
        // Control passing to the player's car is the sign that the race has started.
        Assert.True(t.Host.RunUntil(() => manager.playerVehicle!.canControl, 15f), "the race starts on the fifth track");
        Assert.True(manager.totalWayPoints.Length > 10);
    }
}
