using LapRacer.Engine;
using LapRacer.Game.Menus;
using LapRacer.Game.Progression;
using LapRacer.Game.Race;
using LapRacer.Game.Replays;
using LapRacer.Game.Tracks;

namespace LapRacer.Game.TimeTrial;

/// <summary>
/// The leaderboard screen of one track at a time: the top ten times, the player's own rank, and a Race button per
/// time that downloads its ghost and starts the time trial against it. The server is asked off the frame; the
/// screen looks at the answer each frame and says in words why there is none.
/// </summary>
public class LeaderboardScreen : Behaviour
{
    public sealed class RowWidgets
    {
        public GameObject row = null!;
        public Text rank = null!, name = null!, time = null!;
        public Button race = null!;
    }

    public Text trackName = null!, status = null!, ownRank = null!;
    public readonly List<RowWidgets> rows = new();
    public PlayerSelections selections = null!;

    int track;
    Task<LeaderboardPage>? page;
    Task<ReplayFile>? ghost;
    LeaderboardPage? shown;

    public int Track => track;

    /// <summary>Shows the board of <paramref name="map"/> and asks the server for it.</summary>
    public void Open(int map)
    {
        track = Math.Clamp(map, 0, TrackCatalog.Count - 1);
        trackName.text = TrackCatalog.Get(track).Name;
        shown = null;
        ghost = null;
        foreach (var r in rows) r.row.SetActive(false);
        ownRank.text = "";
        Say("Loading the leaderboard…");
        page = LeaderboardClient.ForThisGame().Page(track, PreferenceStore.GetString(PPConst.UserName));
    }

    public void Step(int by) => Open((track + by + TrackCatalog.Count) % TrackCatalog.Count);

    void Race(int index)
    {
        if (shown is null || index >= shown.Top.Count || ghost is not null) return;
        Say($"Downloading the ghost of {DisplayName.Shown(shown.Top[index].Player)}…");
        ghost = LeaderboardClient.ForThisGame().Ghost(track, shown.Top[index].Player);
    }

    public override void Update()
    {
        if (page is { IsCompleted: true } p)
        {
            page = null;
            if (p.IsCompletedSuccessfully && p.Result.Track == track) Show(p.Result);
            else Say(Problem(p, "The leaderboard could not be loaded."));
        }
        if (ghost is { IsCompleted: true } g)
        {
            ghost = null;
            if (g.IsCompletedSuccessfully)
            {
                // Kept among the ghost files too, to race again or share; a folder that cannot be written costs only that.
                try { GhostFiles.Export(g.Result); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"The downloaded ghost was not kept: {e.Message}"); }
                ChosenGhost.Set(host, g.Result);
                selections.SelectMap(track);
                selections.PlayTimeTrial();
            }
            else Say(Problem(g, "The ghost could not be downloaded."));
        }
    }

    void Show(LeaderboardPage board)
    {
        shown = board;
        string me = PreferenceStore.GetString(PPConst.UserName);
        bool owned = UserData.CheckLevel(track);
        double step = Time.fixedDeltaTime;
        for (int i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            r.row.SetActive(i < board.Top.Count);
            if (i >= board.Top.Count) continue;
            var entry = board.Top[i];
            // Equal times share a rank.
            int rank = i > 0 && board.Top[i - 1].RaceSteps == entry.RaceSteps ? RankAt(board, i) : i + 1;
            r.rank.text = rank.ToString(System.Globalization.CultureInfo.InvariantCulture);
            r.name.text = DisplayName.Shown(entry.Player);
            r.time.text = RaceClock.Format(entry.RaceSteps * step);
            var colour = entry.Player == me ? Kit.Palette.Gold : Color.white;
            r.rank.color = r.name.color = r.time.color = colour;
            r.race.gameObject.SetActive(owned);
        }
        status.gameObject.SetActive(board.Top.Count == 0);
        status.text = board.Top.Count == 0 ? "No times on this track yet: finish a time trial here to set the first." : "";
        ownRank.text = board.Rank is int mine
            ? $"Your rank: {mine}" + (owned ? "" : "    (unlock the track to race these ghosts)")
            : "You have no time on this track yet." + (owned ? "" : "    (unlock the track to race these ghosts)");
    }

    static int RankAt(LeaderboardPage board, int i)
    {
        while (i > 0 && board.Top[i - 1].RaceSteps == board.Top[i].RaceSteps) i--;
        return i + 1;
    }

    void Say(string text)
    {
        status.text = text;
        status.gameObject.SetActive(true);
    }

    static string Problem(Task task, string otherwise) => task.Exception?.InnerException is LeaderboardException e ? e.Message : otherwise;

    /// <summary>Wires a row's Race button; the builder calls it once per row.</summary>
    public void AddRow(RowWidgets row)
    {
        int index = rows.Count;
        rows.Add(row);
        row.race.onClick.AddListener(() => Race(index));
    }
}
