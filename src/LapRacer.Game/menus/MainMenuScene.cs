/*
 * Assembles the whole menu in code when Build is called. The constructor creates the root, the
 * sound and the player's selections, then the show room, two canvases and the panels, and last the
 * back key's list. Later builders use fields set by earlier ones, so the order of those calls
 * matters. At run time the buttons call Show, which activates one panel and hides the others,
 * while pop-ups live on a separate canvas and are switched one by one. PlayerSelections and
 * MainMenuHandler hold the widgets that change.
 */
using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Cars;
using LapRacer.Game.Kit;
using LapRacer.Game.Race;
using LapRacer.Game.Services;
using static LapRacer.Game.Kit.Anchors;
using static LapRacer.Game.Kit.Palette;
using static LapRacer.Game.Kit.UiKit;
using static LapRacer.Game.Menus.MainMenuNames;

namespace LapRacer.Game.Menus;

/// <summary>
/// The menu scene "Main Menu": the garage's show room with the cars on a turning stand, and the menu's panels
/// (main menu, garage, mode choice, map choice, race set-up, settings, daily rewards) with their pop-ups.
/// The panels are switched by the buttons through <see cref="MainMenuHandler"/>.
/// </summary>
public sealed partial class MainMenuScene
{
    public const string Path = "scenes/Main Menu.scene";
    public const string Name = "Main Menu";
    /// <summary>
    /// Shared by the bar and by Screen, which starts its panels this far down, so the two can't
    /// drift apart.
    /// </summary>
    const float TopBarHeight = 72;
    public const int InitialCoins = 800;

    readonly AudioManager audio;
    readonly PlayerSelections selections;
    readonly MainMenuHandler handler;
    readonly Transform canvas, popUps;
    readonly GameObject stand;
    readonly GameHost host;

    /// <summary>
    /// The new object is not stored. The button handlers capture it, and that keeps its fields
    /// alive for as long as the menu's widgets exist.
    /// </summary>
    public static void Build(Scene scene) => new MainMenuScene();

    MainMenuScene()
    {
        var root = new GameObject("MainMenu");
        // Has to be set early: ShowRoom reaches the rendering settings through it, and Show uses
        // its Ui.
        host = root.host;
        handler = root.AddComponent<MainMenuHandler>();
        root.AddComponent<LoadingScreenManager>();

        var sound = new GameObject("AudioManager");
        sound.transform.SetParent(root.transform, false);
        audio = sound.AddComponent<AudioManager>();
        audio.audioSource = sound.AddComponent<AudioSource>();
        audio.audioSource.playOnAwake = false;
        audio.clickNormal = GameSounds.Click;
        audio.clickConfirm = GameSounds.Confirm;
        audio.clickCancel = GameSounds.Cancel;
        audio.clickToggle = GameSounds.Toggle;
        audio.clipError = GameSounds.Error;
        audio.clipPurchase = GameSounds.Purchase;
        audio.chatNotification = GameSounds.Chat;

        var garage = new GameObject("PlayerSelections");
        garage.transform.SetParent(root.transform, false);
        selections = garage.AddComponent<PlayerSelections>();
        selections.audioManager = audio;
        selections.loadingScreenManager = root.GetComponent<LoadingScreenManager>();
        selections.initialCoins = InitialCoins;
        // Music gets a source of its own, apart from the one for clicks, because it loops and
        // would otherwise share that source's settings.
        var music = garage.AddComponent<AudioSource>();
        music.playOnAwake = false;
        music.loop = true;
        music.clip = GameSounds.Music;
        music.music = true;
        selections.BGM = music;

        // Needs selections to exist, since it adds the cars and their data to it.
        stand = ShowRoom();
        canvas = UiBuilder.Canvas("MenuCanvas").transform;
        canvas.SetParent(root.transform, false);
        // A separate canvas with order 10. Show walks the children of the menu canvas alone, so
        // changing panels leaves an open pop-up as it is.
        popUps = UiBuilder.Canvas("PopUpCanvas", 10).transform;
        popUps.SetParent(root.transform, false);

        TopBar();
        // Can come before most other panels, because its buttons look up their target when clicked
        // and not now.
        handler.MainMenuUI = MainPanel();
        MenuServices.Build(handler.MainMenuUI.transform, audio);
        GaragePanel();
        // The mode panel also gives out its online button, which is kept in a local until
        // OnlinePanels hands it to the network manager.
        modePanel = ModePanel(out var onlineButton);
        handler.MapSeletionMenuUI = MapPanel();
        board = LeaderboardPanel();
        var directions = root.AddComponent<MenuDirections>();
        // The panel is shown before the car is selected, so the garage is already active when
        // SelectCurrentCar runs. The map action below keeps the same order.
        directions.showCar = car =>
        {
            Show(garagePanel!);
            selections.SelectCurrentCar(car);
        };
        directions.showMap = map =>
        {
            Show(handler.MapSeletionMenuUI!);
            selections.SelectMap(map);
        };
        handler.GameSettingsMenuUI = RaceSetupPanel();
        handler.SettingsMenuUI = SettingsPanel();
        replaysPanel = ReplaysPanel();
        DailyRewardsPanel();
        PopUps();
        OnlinePanels(root, onlineButton);
        // Screen leaves its panels hidden, so without this call the menu would open with no panel
        // at all.
        Show(handler.MainMenuUI);

        var back = root.AddComponent<MenuBackKey>();
        // Collected after everything is built and with inactive objects included, since most of
        // these buttons are on hidden panels.
        var buttons = root.GetComponentsInChildren<Button>(true);
        // Keeps the order of BackButtons, which sets the priority. A name with no button is
        // skipped, and if two buttons share a name the first one found is used.
        foreach (var name in BackButtons)
            if (Array.Find(buttons, b => b.name == name) is { } b) back.backButtons.Add(b);
    }

    // What Escape presses, first match wins: a pop-up's way out before a panel's, and Quit on the main menu.
    static readonly string[] BackButtons =
    [
        MenuPopUpNames.ErrorOkButton, MenuPopUpNames.NameLaterButton, MenuPopUpNames.CancelBuyButton, MenuPopUpNames.PurchaseOkButton,
        MenuPopUpNames.FailedOkButton, MenuPopUpNames.RewardOkButton, DailyRewardNames.DailyRewardOkButton, MenuPopUpNames.QuitNoButton,
        GarageNames.GarageBackButton, MapMenuNames.ModeBackButton, LobbyNames.OnlineBackButton, LobbyNames.LeaveRoomButton,
        TimeTrial.LeaderboardNames.BackButton, MapMenuNames.MapBackButton, MapMenuNames.SetupBackButton, ReplayListNames.ReplaysBackButton, SettingsNames.ControlsBackButton, SettingsNames.SettingsCloseButton, DailyRewardNames.DailyCloseButton, QuitButton,
    ];

    /// <summary>
    /// Shows one panel of the menu canvas and hides the others. The panel's first widget takes the keyboard's
    /// first step; a player already moving the selection keeps one, on that widget.
    /// </summary>
    void Show(GameObject panel)
    {
        var ui = host.Ui;
        // A present selection is taken as the sign that the player is using the keyboard; it has
        // to be read before the selection is cleared below.
        bool keyboard = ui.selected is not null;
        // Children whose names don't end in "UI", such as "TopBar", are left alone. A new panel
        // without that ending would never be shown or hidden here.
        foreach (var child in canvas.Children)
            if (child.name.EndsWith("UI")) child.gameObject.SetActive(child.gameObject == panel);
        // A panel with no entry gives null, so the first widget of the previous panel is not
        // carried over.
        ui.firstSelected = firstWidgets.GetValueOrDefault(panel);
        if (keyboard)
        {
            // The old selection may be on a panel that was just hidden. It is cleared and the
            // layout is brought up to date for the newly active panel, so that the step down
            // starts afresh.
            ui.Select(null);
            ui.UpdateLayout();
            ui.Navigate(NavigationDirection.Down);
        }
    }

    /// <summary>
    /// Filled by the panel builders while the menu is built and read by Show. The key is the panel
    /// object, so an entry has to use the same object that is passed to Show.
    /// </summary>
    readonly Dictionary<GameObject, Selectable> firstWidgets = new();

    /// <summary>
    /// Sets up light and fog, builds the stand and puts every catalogue car on it, then places the
    /// camera. The stand is returned so that it can be turned, and the cars turn with it as its
    /// children.
    /// </summary>
    GameObject ShowRoom()
    {
        var env = host.Rendering.environment;
        env.ambientLight = new Color(0.42f, 0.43f, 0.5f);
        env.sunDirection = Vector3.Normalize(new Vector3(-0.35f, -1f, -0.45f));
        env.fog = true;
        env.fogColor = new Color(0.1f, 0.12f, 0.17f);
        // The stand's centre is about 11.8 from the camera, in front of where the fog begins. The
        // floor's far edges are more than 45 away, so they vanish in full fog.
        env.fogStartDistance = 14f;
        env.fogEndDistance = 45f;
        env.skyTopColor = new Color(0.05f, 0.06f, 0.1f);
        env.skyHorizonColor = new Color(0.16f, 0.19f, 0.27f);

        Prop("Floor", MeshBuilder.Plane(80, 80, 8, 8), new Color(0.2f, 0.22f, 0.27f), Vector3.Zero);
        Prop("StandBase", MeshBuilder.Cylinder(3.6f, 0.16f, 48), new Color(0.32f, 0.34f, 0.4f), new Vector3(0, 0.08f, 0));
        // The stand is 0.1 thick around a height of 0.2, so its top is at 0.25. The cars' local
        // height of 0.05 puts them right on it.
        var stand = Prop("Stand", MeshBuilder.Cylinder(3.3f, 0.1f, 48), new Color(0.85f, 0.5f, 0.12f), new Vector3(0, 0.2f, 0));
        // The cars share one spot and are all left inactive, so the one to display has to be
        // activated elsewhere. An index means the same car in the catalogue, in selections.cars
        // and in selections.carData, so nothing may be skipped or sorted.
        for (int i = 0; i < CarCatalog.All.Count; i++)
        {
            var car = CarFactory.Build(i);
            car.transform.SetParent(stand.transform, false);
            car.transform.localPosition = new Vector3(0, 0.05f, 0);
            car.AddComponent<CarModification>().materials = CarFactory.Paints(i).ToList();
            // A show model: it stands still on the turntable.
            if (car.GetComponent<RigidBody>() is { } rigid) rigid.isKinematic = true;
            // A model without a vehicle controller or a rigid body is accepted; the matching step
            // is just passed over.
            if (car.GetComponent<Vehicles.VehicleController>() is { } vehicle)
            {
                vehicle.canControl = false;
                vehicle.engineRunning = false;
            }
            car.SetActive(false);
            selections.cars.Add(car);
            var def = CarCatalog.All[i];
            selections.carData.Add(new Car { carName = def.CarName, engine = def.Engine, maxSpeed = def.MaxSpeed, control = def.Control, price = def.Price });
        }
        // The three ratings share one scale, so their bars can be compared with each other.
        selections.engineValueMax = selections.speedValueMax = selections.controlValueMax = CarCatalog.RatingScale;

        var cam = new GameObject("MenuCamera") { tag = Camera.MainCameraTag };
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 38f;
        camera.farClipPlane = 120f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.09f, 0.11f, 0.16f);
        cam.transform.position = new Vector3(6.8f, 3f, 9.2f);
        // Aimed left of the car so it stands in the right half, clear of the menu's buttons.
        cam.transform.LookAt(new Vector3(-2.2f, 0.9f, 1.6f));
        return stand;
    }

    /// <summary>
    /// Gives the object its own material, named after it. It gets no parent here, so the position
    /// is in world space.
    /// </summary>
    static GameObject Prop(string name, Mesh mesh, Color color, Vector3 position)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<MeshFilter>().mesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(name, color);
        return go;
    }

    void TopBar()
    {
        var bar = Box(canvas, "TopBar", new Color(0.05f, 0.06f, 0.1f, 0.9f), new Spot(TopLeft, Vector2.Zero, new(0, TopBarHeight)), radius: 0);
        // The width of 0 is measured against the anchors. Stretching them from the left edge to
        // the right makes the bar as wide as the canvas.
        bar.rectTransform.anchorMax = new Vector2(1, 0);
        // The name pill opens the name pop-up, so a player who skipped naming can still do it.
        var name = Button(bar.transform, "NamePill", "", new Spot(Left, new(20, 0), new(330, 50)),
            () => selections.userNamePopUp!.SetActive(true), color: Card);
        // Half the pill's height of 50, which makes the ends round.
        name.GetComponent<Image>()!.cornerRadius = 25;
        // The avatar lies on top of the button, so it ignores the pointer and lets the click reach
        // the pill.
        Box(name.transform, "Avatar", Accent, new Spot(Left, new(6, 0), new(38, 38)), radius: 19).raycastTarget = false;
        var userName = Label(name.transform, UserNameText, "", 24, new Spot(Left, new(56, 0), new(260, 40)), alignment: TextAnchor.MiddleLeft);
        DisplayName.Fit(userName, 12);
        // Names and coin counts are kept in lists, so more than one label can show the same value.
        // The coin text starts as "0" until it is filled.
        selections.textUserName.Add(userName);
        Label(bar.transform, "GameTitle", "<b>LAP<color=#FA9419>RACER</color></b>", 34, new Spot(Centre, Vector2.Zero, new(320, 50)));
        var coins = Box(bar.transform, "CoinsPill", Card, new Spot(Right, new(-20, 0), new(220, 50)), radius: 25);
        Coin(coins.transform, "CoinIcon", Left, new Vector2(8, 0), 34);
        selections.textCoins.Add(Label(coins.transform, CoinsText, "0", 26,
            new Spot(Left, new(54, 0), new(150, 40)), alignment: TextAnchor.MiddleLeft, color: Gold));
        SaveWarning(bar.transform);
    }

    // A player whose progress cannot be kept must know before racing for coins.
    static void SaveWarning(Transform bar)
    {
        var prefs = bar.gameObject.host.Prefs;
        // Both conditions must hold for no warning to appear: the storage persists and it can be
        // written. Otherwise the read-only message takes precedence over the one about the folder.
        if (prefs.IsPersistent && !prefs.IsReadOnly) return;
        // Hangs below the bar: its lower edge is at 72 + 44 = 116 and its top at 80, so 8 lie
        // between. As a child of the bar it stays visible on whichever panel is open.
        var strip = Box(bar, "SaveWarning", new Color(0.75f, 0.18f, 0.12f, 0.95f), new Spot(Bottom, new(0, 44), new(760, 36)), radius: 8);
        strip.raycastTarget = false;
        Label(strip.transform, "SaveWarningText", prefs.IsReadOnly
            ? "Progress is not being saved: the game's data cannot be written."
            : "Progress is not being saved: the game's data folder cannot be used.", 20, new Spot(Centre, Vector2.Zero, new(740, 32)));
    }

    GameObject MainPanel()
    {
        // No veil here, so the car on the stand stays visible behind the buttons.
        var panel = Screen(canvas, MainMenuUI, veil: false);
        var t = panel.transform;
        Label(t, "Tagline", "Race. Earn. Unlock.", 30, new Spot(TopLeft, new(60, 40), new(420, 44)), alignment: TextAnchor.MiddleLeft, color: Muted);
        var size = new Vector2(340, 62);
        float y = 110;
        firstWidgets[panel] = Button(t, MainPlayButton, "PLAY", new Spot(TopLeft, new(60, y), size),
            () => Show(modePanel!), color: Accent, clip: ClipNames.Confirm, fontSize: 30);
        // The step of 78 is the button's 62 plus a gap of 16, added inside the argument. Buttons
        // therefore land at 110, 188, 266, 344, 422 and 500, and a new one pushes those after it
        // down.
        Button(t, GarageButton, "Garage", new Spot(TopLeft, new(60, y += 78), size), () => Show(garagePanel!));
        Button(t, DailyRewardButton, "Daily Reward", new Spot(TopLeft, new(60, y += 78), size), () => Show(dailyPanel!));
        Button(t, SettingsButton, "Settings", new Spot(TopLeft, new(60, y += 78), size), () => Show(handler.SettingsMenuUI!));
        Button(t, ReplayListNames.ReplaysButton, "Replays", new Spot(TopLeft, new(60, y += 78), size), () => Show(replaysPanel!));
        // Two to a row at the foot, so the column still ends above the rate-us and privacy row.
        var half = new Vector2(163, size.Y);
        // Two halves of 163 with 14 between them make up the full width of 340. Quit uses y
        // unchanged, so it shares this row.
        selections.moreGamesButton = Button(t, MoreGamesButton, "More Games", new Spot(TopLeft, new(60, y += 78), half), null);
        Button(t, QuitButton, "Quit", new Spot(TopLeft, new(237, y), half), () => handler.quitPopUp!.SetActive(true), clip: ClipNames.CLickCancel);
        Label(t, VersionText, "v" + AppVersion.Text, 18, new Spot(BottomRight, new(-16, -10), new(320, 26)), alignment: TextAnchor.MiddleRight, color: Muted);
        return panel;
    }

    /// <summary>
    /// Null until the constructor has built the panels. The buttons use them with "!" because they
    /// can't be clicked before the constructor ends.
    /// </summary>
    GameObject? garagePanel, dailyPanel, modePanel, replaysPanel;
    TimeTrial.LeaderboardScreen? board;
    GameObject? boardButton;
}
