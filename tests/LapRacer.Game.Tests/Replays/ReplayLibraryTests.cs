/*
 * Exercises ReplayLibrary on real files in its folder: adding, keeping, marking as best, renaming,
 * deleting and listing. Race makes small replays whose length tells them apart, and Files shows
 * what is on disk, where each entry takes two files. The library is static, so the entries a test
 * adds are its only state, and the order of the Add calls decides which are newest. Tests change
 * the library through ids that Add returned, then list it again to see the effect.
 */
using System.Buffers.Binary;
using LapRacer.Game.Replays;
using LapRacer.Vehicles;

namespace LapRacer.Game.Tests;

/// <summary>
/// The player's list of replays: the last 20 races, and beyond them every kept race and every personal best;
/// names are the player's but never paths; a file this build cannot play is listed with the reason.
/// </summary>
public class ReplayLibraryTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each has its own host. The counts
    /// and the Single calls need a folder that starts without replays.
    /// </summary>
    readonly TestHost t = new();

    public void Dispose() => t.Dispose();

    /// <summary>
    /// Ten idle steps, then the given number with control, and one lap that ends on the last step.
    /// Race(100) has 110 steps, starts at 10 and finishes at 110, so its RaceSteps is 100 and can
    /// serve as a label in the list.
    /// </summary>
    static ReplayFile Race(int steps, ReplayKind kind = ReplayKind.Race, int map = 0) => new()
    {
        Kind = kind,
        Map = map,
        Laps = 1,
        PlayerName = "Tester",
        Drivers = [new ReplayDriver { Steps = Enumerable.Repeat(StepControls.Idle, 10).Concat(Enumerable.Repeat(new StepControls(1f, 0f, 0f, 0f, true), steps)).ToArray(), StartStep = 10, LapSteps = [10 + steps] }],
        Race = kind == ReplayKind.Race ? new ReplayRaceSetup { Opponents = 3, Difficulty = 1, StartPress = 5, Place = 2 } : null,
    };

    /// <summary>
    /// Sorted, since Directory.GetFiles promises no order and two listings are compared item by
    /// item.
    /// </summary>
    static string[] Files() => Directory.GetFiles(ReplayLibrary.FolderPath).Select(Path.GetFileName).Order().ToArray()!;

    [Fact]
    public void The_list_keeps_the_last_twenty_races_and_every_kept_race_and_best_beyond_them()
    {
        // The kept race and the best are added first, so by age they would be the first to go;
        // only their marks can save them.
        var kept = ReplayLibrary.Add(Race(100));
        ReplayLibrary.Keep(kept.Id, true);
        var best = ReplayLibrary.Add(Race(90, ReplayKind.TimeTrial), best: true);
        var first = ReplayLibrary.Add(Race(101));
        for (int i = 0; i < 24; i++) ReplayLibrary.Add(Race(200 + i));

        var list = ReplayLibrary.List();
        // Of 27 replays added, the twenty newest stay, along with the kept one and the best. Gone
        // are the race of 101 steps and those of 200 to 203.
        Assert.Equal(22, list.Count);
        Assert.Contains(list, e => e.Id == kept.Id && e.Kept);
        Assert.Contains(list, e => e.Id == best.Id && e.Best);
        Assert.DoesNotContain(list, e => e.Id == first.Id);
        // Newest first, and the twenty newest are the last twenty added.
        Assert.Equal(Enumerable.Range(0, 20).Select(i => 200 + 23 - i), list.Take(20).Select(e => e.Replay!.Drivers[0].RaceSteps));
        // Two files for each of the 22 entries, so the dropped ones left nothing behind.
        Assert.Equal(44, Files().Length);

        // Kept no more, it is older than the last twenty and goes.
        ReplayLibrary.Keep(kept.Id, false);
        Assert.DoesNotContain(ReplayLibrary.List(), e => e.Id == kept.Id);
    }

    [Fact]
    public void A_new_best_takes_the_mark_from_the_track_s_old_best_which_can_then_be_deleted()
    {
        var old = ReplayLibrary.Add(Race(300, ReplayKind.TimeTrial), best: true);
        // A best on another track, which must keep its mark when track 0 gets a new one.
        var other = ReplayLibrary.Add(Race(280, ReplayKind.TimeTrial, map: 1), best: true);
        Assert.False(ReplayLibrary.Delete(old.Id), "a best stays");
        var now = ReplayLibrary.Add(Race(250, ReplayKind.TimeTrial), best: true);

        var list = ReplayLibrary.List();
        Assert.Equal([now.Id, other.Id], list.Where(e => e.Best).Select(e => e.Id));
        Assert.True(ReplayLibrary.Delete(old.Id));
        Assert.DoesNotContain(ReplayLibrary.List(), e => e.Id == old.Id);
        // Two entries are left with two files each, so the delete removed both files of the old
        // best.
        Assert.Equal(4, Files().Length);
    }

    /// <summary>
    /// The third row loses its outer spaces, the null character and the right-to-left override,
    /// which would upset the text shown. The fourth is cut to 40 characters, counting the ellipsis.
    /// </summary>
    [Theory]
    [InlineData("Sunday's win", "Sunday's win")]
    [InlineData("../../prefs.db", "../../prefs.db")]
    [InlineData("  C:\\Windows\\x\u0000\u202e  ", "C:\\Windows\\x")]
    [InlineData("A name far too long for a row of the list of replays", "A name far too long for a row of the li…")]
    public void A_typed_name_is_shown_as_typed_but_never_becomes_a_path(string typed, string shown)
    {
        var entry = ReplayLibrary.Add(Race(100));
        var before = Files();
        ReplayLibrary.Rename(entry.Id, typed);
        Assert.Equal(shown, ReplayLibrary.List().Single().Name);
        // Renaming leaves the file names as they were, so whatever is typed has no say in where a
        // replay is stored.
        Assert.Equal(before, Files());
        Assert.False(File.Exists(Path.Combine(ReplayLibrary.FolderPath, "..", "prefs.db.lrreplay")));
    }

    [Fact]
    public void An_empty_name_or_an_id_that_is_not_one_of_ours_changes_nothing()
    {
        var entry = ReplayLibrary.Add(Race(100));
        ReplayLibrary.Rename(entry.Id, "   ");
        // The id ends in a real one, so a match on the file name alone would rename the entry to
        // Other and fail the check below.
        ReplayLibrary.Rename("../" + entry.Id, "Other");
        Assert.False(ReplayLibrary.Delete("../../prefs"));
        Assert.Equal(entry.Name, ReplayLibrary.List().Single().Name);
        Assert.StartsWith("Race, ", entry.Name);
    }

    [Fact]
    public void Files_this_build_cannot_play_are_listed_with_the_reason()
    {
        var bytes = ReplayCodec.Write(Race(100));
        // The simulation version stands after the magic and the format version.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(6), SimulationVersion.Current + 1);
        // Add takes a replay and not bytes, so a good one is added for its id and its file is then
        // overwritten in place.
        var older = ReplayLibrary.Add(Race(100));
        File.WriteAllBytes(Path.Combine(ReplayLibrary.FolderPath, older.Id + ReplayLibrary.Extension), bytes);
        var cut = ReplayLibrary.Add(Race(120));
        // Forty bytes still hold the magic and both version numbers, so the refusal has to come
        // from the missing rest.
        File.WriteAllBytes(Path.Combine(ReplayLibrary.FolderPath, cut.Id + ReplayLibrary.Extension), ReplayCodec.Write(Race(120))[..40]);
        var good = ReplayLibrary.Add(Race(140));

        var list = ReplayLibrary.List().ToDictionary(e => e.Id);
        Assert.True(list[good.Id].Playable);
        Assert.False(list[older.Id].Playable);
        Assert.Contains("simulation version", list[older.Id].Refusal);
        Assert.False(list[cut.Id].Playable);
        Assert.Contains("cut short", list[cut.Id].Refusal);
    }
}
