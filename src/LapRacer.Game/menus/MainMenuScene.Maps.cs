/*
 * Builds the panels that take a player to a race: mode, track and race set-up. The offline and
 * time trial cards go through ChooseTrack, which sets selections.timeTrial before the map panel
 * shows; that panel's Next button reads the flag and either starts the time trial or opens the
 * set-up. MapPanel also fills selections with per-track lists in the catalogue's order and gives
 * the unlock bars to a MapUnlockController. Click handlers read fields such as modePanel and board
 * when clicked, so those may be set after a panel is built, but must be set by then.
 */
using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Kit;
using LapRacer.Game.Online;
using LapRacer.Game.Progression;
using LapRacer.Game.Tracks;
using static LapRacer.Game.Kit.Anchors;
using static LapRacer.Game.Kit.Palette;
using static LapRacer.Game.Kit.UiKit;
using static LapRacer.Game.Menus.MapMenuNames;

namespace LapRacer.Game.Menus;

// Mode choice, the map panel with its progress bars and locks, and the race set-up.
public sealed partial class MainMenuScene
{
    /// <summary>
    /// The online button goes out to the caller because it has no action yet. The three cards are
    /// 380 wide and centred 400 apart, which leaves gaps of 20.
    /// </summary>
    GameObject ModePanel(out Button onlineButton)
    {
        var panel = Screen(canvas, ModeSelectionUI);
        var t = panel.transform;
        Label(t, "ModeTitle", "Choose how to race", 40, new Spot(Top, new(0, 50), new(700, 56)));
        firstWidgets[panel] = ModeCard(t, OfflineButton, "Offline Race", "Race AI drivers on any track you own.\nEvery finish fills the unlock bar.", -400,
            () => ChooseTrack(timeTrial: false));
        // The lobby wires the online card to connecting.
        onlineButton = ModeCard(t, OnlineButton, "Online Race", "Race up to three friends in a room.\nTwo laps against real players.", 0, null);
        ModeCard(t, TimeTrialButton, "Time Trial", "Three laps alone against the ghost\nof your best race on the track.", 400,
            () => ChooseTrack(timeTrial: true));
        ServerField(t);
        Button(t, ModeBackButton, "Back", new Spot(BottomLeft, new(30, -40), new(180, 60)), () => Show(handler.MainMenuUI!), clip: ClipNames.CLickCancel);
        return panel;
    }

    // The map panel leads to the race set-up, or straight into a time trial, which has none.
    void ChooseTrack(bool timeTrial)
    {
        // Set on both paths, so choosing an offline race clears a flag left by an earlier time
        // trial.
        selections.timeTrial = timeTrial;
        // Null until MapPanel has made the button; the leaderboard belongs to time trials, so its
        // button hides for an offline race.
        boardButton?.SetActive(timeTrial);
        Show(handler.MapSeletionMenuUI!);
    }

    // The server the Online card connects to; empty plays on this computer and the LAN.
    void ServerField(Transform t)
    {
        Label(t, "ServerCaption", "Server", 22, new Spot(Centre, new(-150, 196), new(100, 44)), alignment: TextAnchor.MiddleRight, color: Muted);
        var field = UiBuilder.InputField(t, "ServerAddressInput", "This computer (default)", new Vector2(300, 48), 22);
        field.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(60, 196), new Vector2(300, 48));
        field.characterLimit = 64;
        field.SetTextWithoutNotify(OnlineServerSetting.Current);
        field.onEndEdit.AddListener(text =>
        {
            // Store decides whether the text is usable. If it returns false, the field goes back
            // to OnlineServerSetting.Current, so a refused address does not stay on show as if it
            // were in use, and the player hears and reads why.
            if (OnlineServerSetting.Store(text)) return;
            field.SetTextWithoutNotify(OnlineServerSetting.Current);
            audio.PlayClip(ClipNames.Error);
            handler.errorInfoText!.text = "That server address cannot be read. Write a name or address, with :port if needed.";
            handler.ErrorPopUp!.SetActive(true);
        });
    }

    Button ModeCard(Transform parent, string name, string title, string body, float x, Action? onClick)
    {
        // The button's own caption is empty because title and body are separate labels laid on the
        // card. A null onClick leaves the click for the caller to wire.
        var b = Button(parent, name, "", new Spot(Centre, new(x, 10), new(380, 300)), onClick, color: Card, clip: ClipNames.Confirm);
        var t = b.transform;
        Box(t, "Stripe", Accent, new Spot(Top, new(0, 0), new(380, 8)), radius: 4).raycastTarget = false;
        Label(t, "CardTitle", title, 36, new Spot(Top, new(0, 60), new(340, 50)));
        var text = Label(t, "CardBody", body, 22, new Spot(Top, new(0, 140), new(340, 100)), alignment: TextAnchor.UpperCenter, color: Muted);
        text.resizeTextMinSize = 14;
        return b;
    }

    // Four cards fill the list's width exactly; more maps scroll.
    const float CardWidth = 280;

    GameObject MapPanel()
    {
        var panel = Screen(canvas, MapSeletionMenuUI);
        var t = panel.transform;
        var s = selections;
        Label(t, "MapTitle", "Choose a track", 40, new Spot(Top, new(0, 22), new(700, 52)));
        boardButton = Button(t, TimeTrial.LeaderboardNames.OpenButton, "Leaderboard", new Spot(TopRight, new(-30, 22), new(220, 52)), () =>
        {
            board!.Open(s.selectedMap);
            Show(board.gameObject);
        }, color: Gold, fontSize: 24).gameObject;
        // Starts hidden; ChooseTrack shows it for a time trial.
        boardButton.SetActive(false);

        var unlock = panel.AddComponent<MapUnlockController>();
        unlock.playerSelection = s;
        s.mapUnlockController = unlock;

        var list = UiBuilder.ScrollView(t, "MapList", true, false, new Vector2(1220, 330));
        list.rectTransform.Place(new Vector2(0.5f, 0), new Vector2(0, 86), new Vector2(1220, 330));
        list.GetComponent<Image>()!.color = new Color(0, 0, 0, 0.25f);
        list.gameObject.AddComponent<ScrollController>().smoothTime = 4f;
        var content = list.content!;
        var layout = content.GetComponent<HorizontalLayoutGroup>()!;
        // Four cards and three gaps take 4 * 280 + 3 * 24 = 1192 of the list's 1220, and the rest
        // leaves room for the padding. A change to the spacing or CardWidth must keep that sum in
        // view.
        layout.spacing = 24; layout.padding = 10;

        // Declared before the cards because their click handlers capture the variable; the label
        // itself is made after the loop, before any click can come.
        Text? chosenName = null;
        var outlines = new List<GameObject>();
        for (int m = 0; m < TrackCatalog.Count; m++)
        {
            // A copy per card: the handlers would otherwise share m and, once the loop has ended,
            // pass TrackCatalog.Count, one past the last track.
            int index = m;
            var data = TrackCatalog.Get(m);
            var picture = MenuPictures.MapPicture(m, 192);
            // Each pass adds one entry to mapSprites, mapPrices, levelButtons and levelLockImages,
            // so an index means the same track in all of them. Skipping an entry for one track
            // would shift the later ones.
            s.mapSprites.Add(picture);
            s.mapPrices.Add(data.Price);

            var card = Button(content, MapButton + m, "", new Spot(TopLeft, Vector2.Zero, new(CardWidth, 0)), () =>
            {
                s.SelectMap(index);
                chosenName!.text = data.Name;
                // Leaves one frame on: a click on card 2 hides all but outlines[2]. The list is
                // captured as a whole, so it includes cards built after this one.
                for (int i = 0; i < outlines.Count; i++) outlines[i].SetActive(i == index);
            }, color: Card, clip: ClipNames.Toggle);
            s.levelButtons.Add(card.gameObject);
            var c = card.transform;
            // The chosen card wears an accent frame.
            var outline = UiBuilder.Image(c, "ChosenFrame", Accent);
            // The accent image reaches 4 beyond the card and the inner one is inset by 4, back to
            // the card's size, which leaves a frame 4 wide. The inner radius follows: 16 - 4 = 12.
            outline.rectTransform.Stretch(-4);
            outline.cornerRadius = 16;
            outline.raycastTarget = false;
            UiBuilder.Image(outline.transform, "Inside", Card).rectTransform.Stretch(4);
            outline.transform.GetChild(0).GetComponent<Image>()!.cornerRadius = 12;
            outline.transform.GetChild(0).GetComponent<Image>()!.raycastTarget = false;
            // Track 0 starts framed, matching the name first written to the chosen-track label.
            outline.gameObject.SetActive(m == 0);
            outlines.Add(outline.gameObject);
            var image = Box(c, "Picture", Color.white, new Spot(Top, new(0, 12), new(CardWidth - 24, 180)), radius: 10);
            image.sprite = picture;
            image.raycastTarget = false;
            Label(c, "MapName", data.Name, 28, new Spot(Top, new(0, 196), new(CardWidth - 24, 36)));

            // With three tracks, cards 0 and 1 carry bars towards tracks 1 and 2, and card 2,
            // having no next track, gets a plain label.
            if (m < TrackCatalog.Count - 1)
            {
                // The bar on this card fills towards the next map, with the races that map asks for.
                var next = TrackCatalog.Get(m + 1);
                Label(c, "NextLabel", "Unlocks " + next.Name, 18,
                    new Spot(TopLeft, new(12, 236), new(200, 24)), alignment: TextAnchor.MiddleLeft, color: Muted);
                var percent = Label(c, Percent + m, "0", 20, new Spot(TopRight, new(-36, 236), new(60, 24)), alignment: TextAnchor.MiddleRight, color: Gold);
                Label(c, "PercentSign", "%", 20, new Spot(TopRight, new(-12, 236), new(24, 24)), alignment: TextAnchor.MiddleLeft, color: Gold);
                var bar = Bar(c, "ProgressBar" + m, new Spot(Top, new(0, 266), new(CardWidth - 24, 16)), Good);
                // The amount comes from the next track and the index from this one, so the loop
                // adds one entry fewer than the catalogue has tracks.
                unlock.maps.Add(new Map { currentMapIndex = m, mapUlockAmount = next.UnlockRaces, progressBar = bar, textPercent = percent });
            }
            else Label(c, "NextLabel", "The final track", 18, new Spot(TopLeft, new(12, 236), new(260, 24)), alignment: TextAnchor.MiddleLeft, color: Muted);

            // The lock covers the picture; its price is on the unlock button below.
            var lockImage = Box(c, LockImage + m, new Color(0, 0, 0, 0.55f), new Spot(Top, new(0, 12), new(CardWidth - 24, 180)), radius: 10);
            // Clicks pass through the lock to the card, so a locked track can still be chosen and
            // then bought with the unlock button below.
            lockImage.raycastTarget = false;
            Padlock(lockImage.transform, Centre, new Vector2(0, -10), 64);
            Label(lockImage.transform, "LockedLabel", "LOCKED", 22, new Spot(Bottom, new(0, -12), new(200, 30)));
            s.levelLockImages.Add(lockImage.gameObject);
        }

        var chosen = Box(t, "ChosenMap", MenuPanel, new Spot(Bottom, new(0, -24), new(1220, 150)), radius: 16);
        var ct = chosen.transform;
        s.selectedMapImage = Box(ct, "SelectedMapImage", Color.white, new Spot(Left, new(16, 0), new(150, 120)), radius: 10);
        Label(ct, "ChosenLabel", "Track", 20, new Spot(TopLeft, new(186, 28), new(300, 28)), alignment: TextAnchor.MiddleLeft, color: Muted);
        chosenName = Label(ct, ChosenMapName, TrackCatalog.Get(0).Name, 36, new Spot(TopLeft, new(186, 62), new(400, 48)), alignment: TextAnchor.MiddleLeft);
        Button(ct, MapBackButton, "Back", new Spot(Left, new(600, 0), new(160, 60)), () => Show(modePanel!), clip: ClipNames.CLickCancel);
        // The price sits on the unlock button, so it shows only while there is something to buy.
        s.unlockLevelButton = Button(ct, UnlockMapButton, "", new Spot(Right, new(-20, 0), new(300, 64)), null, color: Good, fontSize: 28);
        // Fetched before the price label is added, while the caption is the only text in the
        // button. It moves left to leave the right side for the price.
        var unlockText = s.unlockLevelButton.GetComponentInChildren<Text>(true)!;
        unlockText.text = "Unlock";
        unlockText.alignment = TextAnchor.MiddleLeft;
        unlockText.rectTransform.anchoredPosition = new Vector2(12, 0);
        s.levelPriceText = Label(s.unlockLevelButton.transform, LevelPriceText, "", 28,
            new Spot(Right, new(-18, 0), new(150, 48)), alignment: TextAnchor.MiddleRight, color: Gold);
        // Next and the unlock button share one rectangle, so they must not show together;
        // selections holds both.
        var nextButton = Button(ct, MapNextButton, "Next", new Spot(Right, new(-20, 0), new(300, 64)), () =>
        {
            if (s.timeTrial) s.PlayTimeTrial();
            else Show(handler.GameSettingsMenuUI!);
        }, color: Accent, clip: ClipNames.Confirm, fontSize: 30);
        s.levelSelectionPlayButton = nextButton.gameObject;
        firstWidgets[panel] = nextButton;
        return panel;
    }

    GameObject RaceSetupPanel()
    {
        var panel = Screen(canvas, GameSettingsMenuUI);
        var t = panel.transform;
        var s = selections;
        var box = Box(t, "SetupBox", MenuPanel, new Spot(Centre, new(0, -10), new(760, 500)), radius: 18);
        var b = box.transform;
        Label(b, "SetupTitle", "Race set-up", 40, new Spot(Top, new(0, 24), new(600, 52)));
        // The value is display text alone: building the row sets no count, so each text must match
        // what selections starts with.
        s.opponentsCountText = Stepper(b, Opponents, "Opponents", "3", 110, s.ChangeOpponentsCount);
        // The garage starts with two laps; the laps text shows that until it is first changed.
        s.lapsCountText = Stepper(b, Laps, "Laps", "2", 200, s.ChangeLapsCount);
        s.difficultyLevelText = Stepper(b, Difficulty, "AI difficulty", PlayerSelections.DifficultyLabel(1), 290, s.ChangeDifficultyLevel);
        Button(b, SetupBackButton, "Back", new Spot(BottomLeft, new(40, -30), new(200, 64)), () => Show(handler.MapSeletionMenuUI!), clip: ClipNames.CLickCancel);
        s.playButton = Button(b, MapMenuNames.RaceButton, "RACE!",
            new Spot(BottomRight, new(-40, -30), new(300, 64)), null, color: Accent, clip: ClipNames.Confirm, fontSize: 32);
        firstWidgets[panel] = s.playButton;
        return panel;
    }

    /// <summary>A row with a caption, a minus button, the value and a plus button; the buttons step by one.</summary>
    Text Stepper(Transform parent, string name, string caption, string value, float y, Action<int> change)
    {
        var row = Node(parent, name + "Row", new Spot(Top, new(0, y), new(680, 70)));
        Box(row, "Back", Card, new Spot(TopLeft, Vector2.Zero, new(680, 70)), radius: 12);
        Label(row, "Caption", caption, 28, new Spot(Left, new(24, 0), new(260, 44)), alignment: TextAnchor.MiddleLeft);
        // The row keeps no number and no limits. It passes -1 or +1 to change, and whoever holds
        // the value must write the new text to the label returned here.
        Button(row, name + MinusButton, "-", new Spot(Right, new(-290, 0), new(64, 54)), () => change(-1), fontSize: 36);
        var text = Label(row, name + ValueText, value, 30, new Spot(Right, new(-96, 0), new(180, 50)), color: Gold);
        Button(row, name + PlusButton, "+", new Spot(Right, new(-16, 0), new(64, 54)), () => change(1), fontSize: 36);
        return text;
    }
}
