/*
 * Builds the time trial board as a fixed set of ten empty rows and hands them to a
 * LeaderboardScreen, which holds them from then on. The arrow buttons ask that screen to step one
 * track back or forward, and Back returns to the map panel. The method returns the screen
 * component, not the panel, because the opener calls Open on it with the chosen track before
 * showing its game object.
 */
using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Kit;
using LapRacer.Game.TimeTrial;
using static LapRacer.Game.Kit.Anchors;
using static LapRacer.Game.Kit.Palette;
using static LapRacer.Game.Kit.UiKit;
using static LapRacer.Game.TimeTrial.LeaderboardNames;

namespace LapRacer.Game.Menus;

// The time trial's leaderboard, one track at a time, opened from the track panel.
public sealed partial class MainMenuScene
{
    const int BoardRows = 10;
    const float RowHeight = 32;

    LeaderboardScreen LeaderboardPanel()
    {
        var panel = Screen(canvas, LeaderboardUI);
        var box = Box(panel.transform, "LeaderboardBox", MenuPanel, new Spot(Centre, Vector2.Zero, new(880, 600)), radius: 18);
        var b = box.transform;
        var screen = panel.AddComponent<LeaderboardScreen>();
        screen.selections = selections;
        Label(b, "LeaderboardTitle", "Time trial leaderboard", 36, new Spot(Top, new(0, 14), new(700, 48)));
        Button(b, PreviousTrackButton, "<", new Spot(Top, new(-300, 68), new(56, 48)), () => screen.Step(-1), fontSize: 30);
        screen.trackName = Label(b, TrackName, "", 30, new Spot(Top, new(0, 68), new(480, 48)), color: Gold);
        Button(b, NextTrackButton, ">", new Spot(Top, new(300, 68), new(56, 48)), () => screen.Step(1), fontSize: 30);

        Label(b, "LeaderboardRankHeader", "#", 20, new Spot(TopLeft, new(40, 124), new(60, 26)), alignment: TextAnchor.MiddleLeft, color: Muted);
        Label(b, "LeaderboardNameHeader", "Driver", 20, new Spot(TopLeft, new(110, 124), new(400, 26)), alignment: TextAnchor.MiddleLeft, color: Muted);
        Label(b, "LeaderboardTimeHeader", "Time", 20, new Spot(TopLeft, new(530, 124), new(160, 26)), alignment: TextAnchor.MiddleLeft, color: Muted);
        for (int i = 0; i < BoardRows; i++)
        {
            var name = Row + i;
            // Rows are 32 apart and 30 high: row 9 starts at 154 + 9 * 32 = 442 and ends at 472,
            // just above the own-rank line at 480. A larger BoardRows would run into that line.
            var row = Node(b, name, new Spot(TopLeft, new(24, 154 + i * RowHeight), new(832, RowHeight - 2)));
            // Odd rows use the box's own colour, so just the even ones stand out as stripes.
            Box(row, name + "Back", i % 2 == 0 ? Card : MenuPanel, new Spot(TopLeft, Vector2.Zero, new(832, RowHeight - 2)), radius: 6).raycastTarget = false;
            var widgets = new LeaderboardScreen.RowWidgets
            {
                row = row.gameObject,
                rank = Label(row, name + RankSuffix, "", 22, new Spot(Left, new(16, 0), new(60, 28)), alignment: TextAnchor.MiddleLeft),
                name = Label(row, name + NameSuffix, "", 22, new Spot(Left, new(86, 0), new(410, 28)), alignment: TextAnchor.MiddleLeft),
                time = Label(row, name + TimeSuffix, "", 22, new Spot(Left, new(506, 0), new(160, 28)), alignment: TextAnchor.MiddleLeft),
                race = Button(row, name + RaceSuffix, "Race ghost", new Spot(Right, new(-6, 0), new(150, RowHeight - 6)), null, color: Good, clip: ClipNames.Confirm, fontSize: 18),
            };
            screen.AddRow(widgets);
            // Every row starts hidden, so an unfilled board shows its headers without blank rows
            // and race buttons.
            row.gameObject.SetActive(false);
        }
        // Placed over the rows' area, from 280 to 360, so a message and filled rows would overlap.
        screen.status = Label(b, Status, "", 26, new Spot(Top, new(0, 280), new(780, 80)));
        screen.ownRank = Label(b, OwnRank, "", 24, new Spot(Top, new(0, 480), new(780, 34)), color: Gold);
        var back = Button(b, BackButton, "Back", new Spot(BottomLeft, new(24, -18), new(180, 56)), () => Show(handler.MapSeletionMenuUI!), clip: ClipNames.CLickCancel);
        firstWidgets[panel] = back;
        return screen;
    }
}
