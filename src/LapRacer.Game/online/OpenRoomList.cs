using System.Collections;
using LapRacer.Engine;
using LapRacer.Game.Tracks;
using LapRacer.Net;

namespace LapRacer.Game.Online;

/// <summary>
/// The open rooms on the online panel: the region's, from the server, and the LAN's, from every server on the
/// network that answers, each with its track, players and ping and a Join button. Asked for again every
/// <see cref="RefreshSeconds"/> while the panel is shown, and not at all while it is hidden.
/// </summary>
public class OpenRoomList : Behaviour
{
    public const float RefreshSeconds = 2f;
    /// <summary>A LAN server not heard from for this long has gone: its rooms leave the list.</summary>
    public const float LanForgetSeconds = 5f;
    public const string EmptyMessage = "No open rooms right now. Create one and share its ID, or join a friend's.";
    public const string NoTrackYet = "Not picked yet";

    public NetworkManager? network;
    /// <summary>The rows on show, top to bottom; a row past the rooms there are is hidden.</summary>
    public List<OpenRoomRow> rows = new();
    public Text? emptyText;
    public Text? countText;

    IReadOnlyList<ListedRoom> regionRooms = [];
    readonly Dictionary<string, (IReadOnlyList<ListedRoom> rooms, float seenAt)> lanServers = new();
    Coroutine? refresh;

    static NetClient Net => NetClient.Instance;

    /// <summary>What the rows show now: the LAN's rooms first (nearest), then the region's, each by name.</summary>
    public List<ListedRoom> Shown { get; } = new();

    public override void OnEnable()
    {
        Net.RoomListReceived += OnRoomList;
        Net.LanRoomsFound += OnLanRooms;
        regionRooms = [];
        lanServers.Clear();
        Show();
        refresh = StartCoroutine(Refresh());
    }

    public override void OnDisable()
    {
        Net.RoomListReceived -= OnRoomList;
        Net.LanRoomsFound -= OnLanRooms;
        if (refresh is not null) StopCoroutine(refresh);
        refresh = null;
    }

    IEnumerator Refresh()
    {
        // Ends when the panel hides, which stops it.
        while (true)
        {
            Net.RequestRoomList();
            Net.DiscoverLanRooms();
            yield return Wait.Seconds(RefreshSeconds);
            float now = Time.unscaledTime;
            foreach (var gone in lanServers.Where(s => now - s.Value.seenAt > LanForgetSeconds).Select(s => s.Key).ToList()) lanServers.Remove(gone);
            Show();
        }
    }

    void OnRoomList(IReadOnlyList<ListedRoom> rooms)
    {
        regionRooms = rooms;
        Show();
    }

    // Each server answers for itself; an empty answer takes its rooms out.
    void OnLanRooms(string server, IReadOnlyList<ListedRoom> rooms)
    {
        lanServers[server] = (rooms, Time.unscaledTime);
        Show();
    }

    void Show()
    {
        Shown.Clear();
        Shown.AddRange(lanServers.Values.SelectMany(s => s.rooms).OrderBy(r => r.Name, StringComparer.OrdinalIgnoreCase));
        Shown.AddRange(regionRooms);
        for (int i = 0; i < rows.Count; i++)
        {
            bool on = i < Shown.Count;
            rows[i].gameObject.SetActive(on);
            if (on) rows[i].Show(Shown[i], TrackName(Shown[i].Track));
        }
        emptyText?.gameObject.SetActive(Shown.Count == 0);
        if (countText is not null)
            countText.text = Shown.Count == 0 ? "" : Shown.Count > rows.Count ? $"{rows.Count} of {Shown.Count} rooms" : Shown.Count == 1 ? "1 room" : $"{Shown.Count} rooms";
    }

    static string TrackName(int track) => track >= 0 && track < TrackCatalog.Count ? TrackCatalog.Get(track).Name : NoTrackYet;

    /// <summary>The Join button of a row.</summary>
    public void Join(OpenRoomRow row)
    {
        if (row.room is { } room) network?.OnJoinListedRoom(room);
    }
}
