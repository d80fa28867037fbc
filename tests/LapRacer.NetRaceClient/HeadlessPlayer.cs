using System.Diagnostics;
using System.Globalization;
using System.Text;
using LapRacer.Engine;
using LapRacer.Engine.Testing;
using LapRacer.Game.Kit;
using LapRacer.Game.Menus;
using LapRacer.Game.Online;
using LapRacer.Game.Platform.Desktop;
using LapRacer.Game.Progression;
using LapRacer.Game.Race;
using LapRacer.Net;
using LapRacer.Vehicles;

namespace LapRacer.NetRaceClient;

/// <summary>
/// One player of an online race without a window: the real game on a headless host stepped at real time, driven
/// through its menus by widget name. While racing it writes, frame by frame, its own car's position on its own
/// clock and every remote car as shown, with the owner's time the playback stands at, so the test can compare the
/// two at equal times on the owner's time line. It marks the race's start with a file, so the test can time a
/// fault to it. When its connection drops it takes the "Rejoin race" offer at once, and a player started again
/// on the data of one that was killed takes the main menu's; it writes how long the way back took.
/// </summary>
sealed class HeadlessPlayer(string dataDir, string server, string name, string sync, HeadlessPlayer.Part part)
{
    const double FrameSeconds = 1.0 / 60;
    static readonly TimeSpan Patience = TimeSpan.FromMinutes(6);

    public enum Part { Create, Join, Rejoin }

    readonly Stopwatch clock = Stopwatch.StartNew();
    TimeSpan? dropped;
    long droppedWall;
    VehicleController? driven;
    readonly StringBuilder own = new(), remote = new();
    readonly List<int> pings = new();
    double last;
    GameHost? host;

    string SyncFile(string what) => Path.Combine(sync, name + "." + what);

    public int Play()
    {
        using var h = host = new GameHost(dataDir);
        GameSetup.Register(h, DesktopPlatform.Create("fill=0,consent=never,permissions=granted"));
        PreferenceStore.SetInt(PPConst.First, 1);
        PreferenceStore.SetInt(PPConst.Privacy, 1);
        PreferenceStore.SetString(PPConst.UserName, name);
        PreferenceStore.SetInt(PPConst.Car + 0, 1);
        PreferenceStore.SetInt(PPConst.Map + 0, 1);
        PreferenceStore.SetString(OnlineServerSetting.PrefKey, server);
        h.Scenes.LoadNow(h.Scenes.IndexOf(MainMenuScene.Name));
        // The menu's first frame shows its opening panel: a click before it would be undone.
        Frame(record: false);
        NetClient.Instance.Disconnected += _ =>
        {
            if (dropped is not null) return;
            dropped = clock.Elapsed;
            droppedWall = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        };
        if (part == Part.Rejoin)
        {
            // Started again on the killed game's data: the menu offers the race it was in.
            dropped = clock.Elapsed;
            droppedWall = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            Click(LobbyNames.RejoinButton);
        }
        else Meet();
        Until(() => Race() is { online.gameStarted: true }, "the start");
        if (part != Part.Rejoin) File.WriteAllText(SyncFile("started"), "");
        Until(() => Racing() && Race() is { online.gameFinished: true }, "the results", record: true);
        Until(() => h.Ui.IsVisible(OnlineHudNames.OnlineFinishPanel), "the score board");
        var rows = new StringBuilder();
        for (int i = 0; i < 4; i++)
            if (h.Ui.TextOf(RaceHudNames.RowName + i) is { Length: > 0 } racer && h.Ui.IsVisible(RaceHudNames.RowName + i))
                rows.AppendLine(RichText.Strip(racer) + " " + h.Ui.TextOf(RaceHudNames.RowTime + i));
        File.WriteAllText(SyncFile("own"), own.ToString());
        File.WriteAllText(SyncFile("remote"), remote.ToString());
        File.WriteAllText(SyncFile("ping"), pings.Count == 0 ? "none" : $"median {pings.Order().ElementAt(pings.Count / 2)} ms, max {pings.Max()} ms");
        File.WriteAllText(SyncFile("results"), rows.ToString());
        // The other may still be waiting for this one's last property: stay a moment before the connection goes.
        Until(() => File.Exists(Path.Combine(sync, "done")), "the test's word to quit");
        return 0;
    }

    /// <summary>Through the menus into a room with the other player, and the start.</summary>
    void Meet()
    {
        var h = host!;
        Click(MainMenuNames.MainPlayButton);
        Click(MapMenuNames.OnlineButton);
        Until(() => h.Ui.IsVisible(LobbyNames.CreateRoomButton), "the online options");
        var roomFile = Path.Combine(sync, "room");
        bool creates = part == Part.Create;
        if (creates)
        {
            Click(LobbyNames.CreateRoomButton);
            Until(() => h.Ui.IsVisible(LobbyNames.LobbyUI), "a new room");
            File.WriteAllText(roomFile, h.Ui.TextOf(LobbyNames.RoomPropsText));
        }
        else
        {
            Until(() => File.Exists(roomFile), "the room's ID");
            h.Ui.TypeInto(LobbyNames.PrivateRoomInput, File.ReadAllText(roomFile));
            Click(LobbyNames.JoinPrivateButton);
            Until(() => h.Ui.IsVisible(LobbyNames.LobbyUI), "the other's room");
        }
        Until(() => NetClient.Instance.PlayerList.Length == 2, "both players in the room");
        Click(LobbyNames.ReadyButton);
        if (creates) Click(LobbyNames.StartGameButton);
    }

    /// <summary>
    /// Keeps the own car on the AI driver, the one taken back after a rejoin included, and takes the rejoin offer
    /// of a lost connection; true while the race runs.
    /// </summary>
    bool Racing()
    {
        var h = host!;
        if (h.Ui.CanClick(OnlineHudNames.RejoinRaceButton)) h.Ui.Click(OnlineHudNames.RejoinRaceButton);
        if (Race() is not { online.gameStarted: true } race || VehicleSceneManager.Instance.activePlayerVehicle is not { canControl: true } car || car == driven) return true;
        DriveOwnCar(car);
        if (dropped is { } at && race.online.resuming)
        {
            var back = clock.Elapsed - at;
            // How long the way back took, and when the drop was noticed (Unix milliseconds).
            File.AppendAllText(SyncFile("rejoin"), back.TotalMilliseconds.ToString("F0", CultureInfo.InvariantCulture) + " "
                + droppedWall.ToString(CultureInfo.InvariantCulture) + Environment.NewLine);
            dropped = null;
        }
        return true;
    }

    static MultiPlayerGameManager? Race() => EngineObject.FindObjectOfType<MultiPlayerGameManager>();

    void Click(string widget)
    {
        var give = clock.Elapsed + TimeSpan.FromSeconds(20);
        Until(() => host!.Ui.CanClick(widget) || clock.Elapsed > give, widget);
        // Past the wait the click itself says what is in its way.
        host!.Ui.Click(widget);
        Frame(record: false);
    }

    void Until(Func<bool> condition, string what, bool record = false)
    {
        Log.Info($"{name} waits for {what}");
        var deadline = clock.Elapsed + Patience;
        while (!condition())
        {
            if (clock.Elapsed > deadline) throw new TimeoutException($"{name}: no {what} in {Patience.TotalMinutes} minutes");
            Frame(record);
        }
    }

    // One frame at the wall clock's pace: the network sees the timing of a real game.
    void Frame(bool record)
    {
        double now = clock.Elapsed.TotalSeconds;
        // Held to a tenth of a second as the game's window holds it.
        float dt = (float)Math.Clamp(now - last, 0.001, 0.1);
        last = now;
        host!.Step(dt);
        if (record) Record();
        double wait = last + FrameSeconds - clock.Elapsed.TotalSeconds;
        if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
    }

    void DriveOwnCar(VehicleController car)
    {
        driven = car;
        car.externalController = true;
        var driver = car.gameObject.AddComponent<AIDriver>();
        driver.vehicle = car;
        driver.waypointsContainer = EngineObject.FindObjectOfType<WaypointContainer>();
    }

    void Record()
    {
        var c = host!.Clock;
        pings.Add(NetClient.Instance.GetPing());
        foreach (var car in EngineObject.FindObjectsOfType<PlayerSetup>())
        {
            if (car.view is not { } view || car.GetComponent<VehicleNetSync>() is not { } sync) continue;
            var p = car.transform.position;
            if (view.IsMine)
            {
                // As the car's own sync stamps what it sends: the pose of the last physics step.
                double age = c.timeScale > 0f ? Math.Max(0.0, c.time - c.fixedTime) / c.timeScale : 0.0;
                Line(own, c.unscaledTime - age, view.OwnerActorNr, p);
            }
            else if (sync.interpolation.newest is not null) Line(remote, sync.interpolation.playbackTime, view.OwnerActorNr, p);
        }
    }

    // Time on the owner's clock, the owner's actor number, the position, and the wall clock (Unix milliseconds).
    static void Line(StringBuilder to, double time, int actor, System.Numerics.Vector3 p) =>
        to.AppendLine(string.Join(' ', time.ToString("R", CultureInfo.InvariantCulture), actor.ToString(CultureInfo.InvariantCulture),
            p.X.ToString("R", CultureInfo.InvariantCulture), p.Y.ToString("R", CultureInfo.InvariantCulture), p.Z.ToString("R", CultureInfo.InvariantCulture),
            DateTimeOffset.UtcNow.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture)));
}
