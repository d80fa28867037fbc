/*
 * Lays out the replay screen and connects it to a ReplayListPanel component on the panel itself,
 * which receives the row container, the empty-list text, the rename bar and the action for
 * watching a replay. This code creates no rows. The constructor keeps the returned panel for the
 * main menu's Replays button, and Back returns through Show.
 */
using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Kit;
using LapRacer.Game.Replays;
using static LapRacer.Game.Kit.Anchors;
using static LapRacer.Game.Kit.Palette;
using static LapRacer.Game.Kit.UiKit;
using static LapRacer.Game.Menus.ReplayListNames;

namespace LapRacer.Game.Menus;

// The list of replays: the last races and every kept one and personal best, to watch, keep, rename or delete.
public sealed partial class MainMenuScene
{
    GameObject ReplaysPanel()
    {
        var panel = Screen(canvas, ReplaysUI);
        var t = panel.transform;
        Label(t, "ReplaysTitle", "Replays", 40, new Spot(Top, new(0, 22), new(700, 52)));
        // Back is also registered as the panel's first widget, so keyboard navigation has a fixed
        // starting point even when the list is empty.
        firstWidgets[panel] = Button(t, ReplaysBackButton, "Back", new Spot(TopLeft, new(30, 22), new(160, 56)), () => Show(handler.MainMenuUI!), clip: ClipNames.CLickCancel);
        Label(t, "ReplaysHint", "The last 20 races stay here, and every race you keep and every personal best.", 20,
            new Spot(Top, new(0, 76), new(1000, 30)), color: Muted);

        // The two flags turn sideways scrolling off and vertical scrolling on. Rows have to fit
        // the width of 1130, while their number may exceed the height.
        var list = UiBuilder.ScrollView(t, ReplayRows, false, true, new Vector2(1130, 420));
        list.rectTransform.Place(new Spot(Top, new(0, 112), new(1130, 420)));
        list.GetComponent<Image>()!.color = new Color(0, 0, 0, 0.25f);
        list.gameObject.AddComponent<ScrollController>();
        // Relies on the scroll view's content already having a vertical layout group; the code
        // would fail here if it had none.
        list.content!.GetComponent<VerticalLayoutGroup>()!.spacing = 10;

        var replays = panel.AddComponent<ReplayListPanel>();
        replays.rows = list.content;
        replays.audioManager = audio;
        // Leaving the viewer comes back to the menu.
        replays.watch = replay => ReplayViewerScene.Open(replay, Name);
        // The text belongs to the panel and not to the scrolled content, so it neither scrolls nor
        // takes a row's place in the layout.
        replays.emptyText = Label(t, EmptyText, "No replays yet: finish a race and it is kept here.", 26, new Spot(Top, new(0, 300), new(900, 40)), color: Muted);

        var bar = Box(t, "RenameBar", Card, new Spot(Bottom, new(0, -24), new(760, 76)), radius: 14);
        replays.nameInput = UiBuilder.InputField(bar.transform, NameInput, "Name this replay", new Vector2(520, 56), 26);
        replays.nameInput.characterLimit = ReplayLibrary.MaxNameLength;
        replays.nameInput.rectTransform.Place(new Spot(Left, new(12, 0), new(520, 56)));
        // Ending the edit and pressing the button both lead to SaveName. One rename can therefore
        // reach it twice, and SaveName has to cope with a repeated call.
        replays.nameInput.onEndEdit.AddListener(_ => replays.SaveName());
        Button(bar.transform, SaveNameButton, "Save name", new Spot(Right, new(-12, 0), new(200, 56)), replays.SaveName, color: Good, clip: ClipNames.Confirm);
        replays.renameBar = bar.gameObject;
        // Hidden until a replay is to be renamed; the panel component holds the bar as renameBar.
        bar.gameObject.SetActive(false);
        return panel;
    }
}
