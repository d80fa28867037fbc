/*
 * Walks through the replay list in one long test, using entries stored in ReplayLibrary. Race
 * builds a recording in memory, and the library stores it and gives it an id. Rows are numbered
 * from the newest, so the recording added second is row 0 and the damaged one added first is row
 * 1. Later steps rely on earlier ones: deleting row 1 leaves row 0 to be watched at the end.
 */
using LapRacer.Engine;
using LapRacer.Engine.Testing;
using LapRacer.Game.Menus;
using LapRacer.Game.Replays;
using LapRacer.Vehicles;
using static LapRacer.Game.Menus.ReplayListNames;

namespace LapRacer.Game.Tests.Menus;

/// <summary>The main menu's list of replays, clicked as a player would: keep, rename, delete, and a file it cannot play.</summary>
public sealed class ReplayListTests : IDisposable
{
    readonly MenuFixture m = new();
    public void Dispose() => m.Dispose();

    /// <summary>
    /// One driver repeats the same controls for the given number of steps. The single LapSteps
    /// entry equals that number, so the one lap ends with the recording.
    /// </summary>
    static ReplayFile Race(int steps) => new()
    {
        Kind = ReplayKind.Race,
        Laps = 1,
        PlayerName = "Racer",
        Drivers = [new ReplayDriver { Steps = Enumerable.Repeat(new StepControls(1f, 0f, 0f, 0f, true), steps).ToArray(), StartStep = 0, LapSteps = [steps] }],
        Race = new ReplayRaceSetup { Opponents = 5, Difficulty = 2, StartPress = 0, Place = 3 },
    };

    [Fact]
    public void A_player_keeps_renames_and_deletes_replays_and_sees_why_one_cannot_be_watched()
    {
        var damaged = ReplayLibrary.Add(Race(100));
        // Overwrites the stored file with four bytes, so the library still lists the entry but
        // cannot play it.
        File.WriteAllBytes(Path.Combine(ReplayLibrary.FolderPath, damaged.Id + ReplayLibrary.Extension), "LRRP"u8.ToArray());
        ReplayLibrary.Add(Race(200));
        m.Click(ReplaysButton);
        Assert.True(m.Shown(ReplaysUI));
        Assert.False(m.Shown(EmptyText));

        // Newest first: the playable race, then the damaged file with its reason.
        Assert.Equal("Race, " + Tracks.TrackCatalog.Get(0).Name + ", 3rd", m.Text(RowName + 0));
        Assert.Contains("5 opponents", m.Text(RowDetail + 0));
        Assert.StartsWith("Cannot be played: ", m.Text(RowDetail + 1));
        Assert.False(m.Ui.Find<Button>(WatchButton + 1)!.interactable);

        m.Click(KeepButton + 0);
        Assert.Equal("Kept", m.Ui.Find<Button>(KeepButton + 0)!.GetComponentInChildren<Text>()!.text);
        // Asks the library as well as the label, so a button that only changed its text would
        // fail.
        Assert.True(ReplayLibrary.List()[0].Kept);

        m.Click(RenameButton + 0);
        // Emptied first, so that the typed name is all the field holds.
        m.Ui.Find<InputField>(NameInput)!.text = "";
        m.Ui.TypeInto(NameInput, "Sunday's podium");
        // No button confirms the name. After the typing and one frame, the row shows it and the
        // input field is hidden.
        m.Host.Step(0.02f);
        Assert.Equal("Sunday's podium", m.Text(RowName + 0));
        Assert.False(m.Shown(NameInput));

        m.Click(DeleteButton + 1);
        Assert.Single(ReplayLibrary.List());
        Assert.False(m.Shown(RowName + 1));

        m.Click(ReplaysBackButton);
        Assert.True(m.Shown(MainMenuNames.MainMenuUI));

        // Watch opens the viewer on the race.
        m.Click(ReplaysButton, WatchButton + 0);
        m.Host.Step(0.02f);
        Assert.Equal(Scene.SceneNameOf(ReplayViewerScene.ScenePath), SceneManager.GetActiveScene().name);
    }
}
