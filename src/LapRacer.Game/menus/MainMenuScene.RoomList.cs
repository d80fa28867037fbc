/*
 * Builds the card that lists joinable rooms. RoomListCard puts an OpenRoomList on the card and
 * gives it the network manager, the count and empty texts, and a fixed set of rows made by
 * RoomRow. The rows are made once and start hidden, so the list has ready widgets to fill. A click
 * on Join passes the row itself back to the list.
 */
using LapRacer.Engine;
using LapRacer.Game.Kit;
using LapRacer.Game.Online;
using static LapRacer.Game.Kit.Anchors;
using static LapRacer.Game.Kit.Palette;
using static LapRacer.Game.Kit.UiKit;
using static LapRacer.Game.Menus.LobbyNames;

namespace LapRacer.Game.Menus;

// The online panel's list of open rooms: a header, a fixed column of rows and what an empty list says.
public sealed partial class MainMenuScene
{
    /// <summary>
    /// Together these give a step of 54 from one row to the next.
    /// </summary>
    const float RoomRowHeight = 50, RoomRowGap = 4;

    void RoomListCard(Transform panel, NetworkManager net)
    {
        var card = Box(panel, RoomList, Card, new Spot(TopRight, new(-40, 116), new(760, 416)), radius: 16);
        var t = card.transform;
        var list = card.gameObject.AddComponent<OpenRoomList>();
        list.network = net;
        Label(t, "RoomListTitle", "Open rooms", 28, new Spot(TopLeft, new(20, 10), new(300, 38)), alignment: TextAnchor.MiddleLeft);
        list.countText = Label(t, RoomListCount, "", 20, new Spot(TopRight, new(-20, 12), new(260, 34)), alignment: TextAnchor.MiddleRight, color: Muted);

        // Columns, also the rows' layout: room and where it is, track, players, ping, Join.
        Label(t, "RoomHeader", "Room", 18, new Spot(TopLeft, new(20, 54), new(220, 26)), alignment: TextAnchor.MiddleLeft, color: Muted);
        // From here on a header's x is the row's own column plus the row's inset of 12: 278 + 12 =
        // 290 for the track, 458 + 12 = 470 for players, 548 + 12 = 560 for ping. Move a column in
        // both places.
        Label(t, "TrackHeader", "Track", 18, new Spot(TopLeft, new(290, 54), new(170, 26)), alignment: TextAnchor.MiddleLeft, color: Muted);
        Label(t, "PlayersHeader", "Players", 18, new Spot(TopLeft, new(470, 54), new(80, 26)), color: Muted);
        Label(t, "PingHeader", "Ping", 18, new Spot(TopLeft, new(560, 54), new(70, 26)), color: Muted);

        // Rows start at 86, then 140, 194 and so on, and are added from top to bottom. The sixth
        // ends at 406 inside the card's 416; a seventh would end at 460, beyond it.
        for (int i = 0; i < RoomListRows; i++)
            list.rows.Add(RoomRow(t, list, i, 86 + i * (RoomRowHeight + RoomRowGap)));

        list.emptyText = Label(t, RoomListEmpty, OpenRoomList.EmptyMessage, 22, new Spot(Top, new(0, 190), new(540, 80)), color: Muted);
        // The message is wrapped so that a long one stays within the 540 width.
        list.emptyText.horizontalOverflow = HorizontalWrapMode.Wrap;
    }

    /// <summary>
    /// The slot gives the row and its button distinct names, while y comes ready from the caller.
    /// The texts stay empty until the list fills them.
    /// </summary>
    OpenRoomRow RoomRow(Transform card, OpenRoomList list, int slot, float y)
    {
        var box = Box(card, RoomRowName(slot), Widget, new Spot(TopLeft, new(12, y), new(736, RoomRowHeight)), radius: 10);
        var t = box.transform;
        var row = box.gameObject.AddComponent<OpenRoomRow>();
        row.nameText = Label(t, RoomName, "", 22, new Spot(TopLeft, new(10, 3), new(266, 26)), alignment: TextAnchor.MiddleLeft);
        // Room and server names are shown literally, so markup inside them can't restyle the row.
        row.nameText.supportRichText = false;
        row.serverText = Label(t, "RoomServer", "", 14, new Spot(TopLeft, new(10, 29), new(266, 18)), alignment: TextAnchor.MiddleLeft, color: Muted);
        row.serverText.supportRichText = false;
        row.trackText = Label(t, "RoomTrack", "", 20, new Spot(Left, new(278, 0), new(170, 30)), alignment: TextAnchor.MiddleLeft, color: Gold);
        row.playersText = Label(t, "RoomPlayers", "", 22, new Spot(Left, new(458, 0), new(80, 30)));
        row.pingText = Label(t, "RoomPing", "", 20, new Spot(Left, new(548, 0), new(70, 30)), color: Muted);
        // The handler captures the row object and not a slot number, so Join gets the row that was
        // clicked with whatever it holds at that moment.
        row.joinButton = Button(t, RoomJoinButton(slot), "Join", new Spot(Right, new(-8, 0), new(104, 38)), () => list.Join(row), color: Accent, clip: ClipNames.Confirm, fontSize: 22);
        box.gameObject.SetActive(false);
        return row;
    }
}
