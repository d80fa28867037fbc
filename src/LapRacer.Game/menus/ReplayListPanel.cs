/*
 * Shows the stored replays as rows of labels and buttons, and treats ReplayLibrary as the only
 * source of what is shown. Refresh clears the rows, reads the library and calls Row for each
 * entry; opening the panel, keeping, deleting and saving a name all lead back to it, so no row is
 * edited in place. Renaming spans two calls joined by the renaming field: StartRename stores the
 * id, SaveName uses it.
 */
using System.Globalization;
using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Kit;
using LapRacer.Game.Race;
using LapRacer.Game.Replays;
using LapRacer.Game.Tracks;
using static LapRacer.Game.Kit.Anchors;
using static LapRacer.Game.Kit.Palette;
using static LapRacer.Game.Kit.UiKit;
using static LapRacer.Game.Menus.ReplayListNames;

namespace LapRacer.Game.Menus;

/// <summary>
/// The main menu's list of replays (<see cref="ReplayLibrary"/>), newest first, built again each time it opens: watch,
/// keep, rename or delete a race; a replay this build cannot play says why instead of offering to watch it.
/// </summary>
public sealed class ReplayListPanel : Behaviour
{
    public const float RowHeight = 76;

    public Transform? rows;
    public Text? emptyText;
    public InputField? nameInput;
    public GameObject? renameBar;
    public AudioManager? audioManager;
    /// <summary>Opens the viewer on a replay.</summary>
    public Action<ReplayFile>? watch;

    /// <summary>
    /// Id of the replay whose name is being edited, null when none is. An id still fits after the
    /// list is rebuilt, where a row number might not.
    /// </summary>
    string? renaming;

    public override void OnEnable() => Refresh();

    public void Refresh()
    {
        if (rows is null) return;
        // Copied with ToList first, so the loop does not walk a collection that Destroy may
        // change.
        foreach (var row in rows.Children.ToList()) Destroy(row.gameObject);
        List<ReplayEntry> entries;
        try
        {
            // Runs before List, so what it changes in the library shows in this same refresh.
            ReplayLibrary.AdoptBests(TrackCatalog.Count);
            // ToList reads the entries inside the try, so a file error raised during enumeration
            // also ends in an empty list and the empty text.
            entries = ReplayLibrary.List().ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The replays cannot be listed: " + e.Message);
            entries = [];
        }
        for (int i = 0; i < entries.Count; i++) Row(i, entries[i]);
        if (emptyText is not null) emptyText.gameObject.SetActive(entries.Count == 0);
        // A rebuild closes the rename bar and drops a name typed but not saved.
        renameBar?.SetActive(false);
        renaming = null;
    }

    void Row(int i, ReplayEntry entry)
    {
        var row = Box(rows!, "ReplayRow" + i, Card, new Spot(TopLeft, Vector2.Zero, new(1100, RowHeight)), radius: 12);
        var t = row.transform;
        var name = Label(t, RowName + i, entry.Name, 26, new Spot(TopLeft, new(18, 6), new(560, 36)), alignment: TextAnchor.MiddleLeft);
        DisplayName.Fit(name);
        var detail = Label(t, RowDetail + i, Detail(entry), 18, new Spot(TopLeft, new(18, 42), new(560, 28)), alignment: TextAnchor.MiddleLeft,
            color: entry.Playable ? Muted : Danger);
        detail.resizeTextForBestFit = true;
        detail.resizeTextMinSize = 12;
        detail.resizeTextMaxSize = 18;
        // Offset of the next button, moving left by width + 10: Delete at -12, Rename at -142,
        // Keep at -282, Watch at -402. A personal best has no Delete, so its Rename starts at -12.
        float x = -12;
        if (!entry.Best) RowButton(t, DeleteButton + i, "Delete", ref x, 120, Danger, () => Delete(entry));
        RowButton(t, RenameButton + i, "Rename", ref x, 130, Widget, () => StartRename(entry));
        RowButton(t, KeepButton + i, entry.Kept ? "Kept" : "Keep", ref x, 110, entry.Kept ? Good : Widget, () => Keep(entry));
        var watchButton = RowButton(t, WatchButton + i, "Watch", ref x, 120, Accent, () =>
        {
            if (entry.Replay is { } r) watch?.Invoke(r);
        });
        // Decided when the row is built: a watch handler assigned later needs another Refresh to
        // enable the button.
        watchButton.interactable = entry.Playable && watch is not null;
    }

    Button RowButton(Transform row, string name, string caption, ref float x, float width, Color colour, Action onClick)
    {
        var b = Button(row.gameObject, name, caption, colour, 22);
        b.rectTransform.Place(new Spot(Right, new Vector2(x, 0), new Vector2(width, 52)));
        b.onClick.AddListener(() => audioManager?.PlayClip(ClipNames.Normal));
        b.onClick.AddListener(onClick);
        x -= width + 10;
        return b;
    }

    static string Detail(ReplayEntry e)
    {
        if (e.Replay is not { } r) return "Cannot be played: " + e.Refusal;
        string when = e.WrittenUtc.ToLocalTime().ToString("d MMM yyyy HH:mm", CultureInfo.InvariantCulture);
        // Without race data the replay is described as a time trial, timed from the first driver's
        // steps at 0.02 s each: 4500 steps are 90 seconds.
        string what = r.Race is { } race
            ? $"{TrackCatalog.Get(r.Map).Name}, {r.Laps} {(r.Laps == 1 ? "lap" : "laps")}, {race.Opponents} opponents"
            : $"Time trial, {TrackCatalog.Get(r.Map).Name}, {RaceClock.Format(r.Drivers[0].RaceSteps * 0.02)}";
        // Best wins over Kept, so an entry that is both shows only the first mark.
        string marks = e.Best ? "   Personal best" : e.Kept ? "   Kept" : "";
        return $"{when}   {what}{marks}";
    }

    void Keep(ReplayEntry entry)
    {
        ReplayLibrary.Keep(entry.Id, !entry.Kept);
        Refresh();
    }

    void Delete(ReplayEntry entry)
    {
        ReplayLibrary.Delete(entry.Id);
        Refresh();
    }

    void StartRename(ReplayEntry entry)
    {
        if (nameInput is null || renameBar is null) return;
        renaming = entry.Id;
        renameBar.SetActive(true);
        nameInput.text = entry.Name;
        nameInput.ActivateInputField();
    }

    /// <summary>Saves the typed name on the replay being renamed.</summary>
    public void SaveName()
    {
        // With no rename under way this only rebuilds the list.
        if (renaming is not null && nameInput is not null) ReplayLibrary.Rename(renaming, nameInput.text);
        Refresh();
    }
}
