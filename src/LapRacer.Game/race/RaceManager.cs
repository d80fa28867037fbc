using LapRacer.Engine;
using LapRacer.Game.Online;
using LapRacer.Game.Progression;
using LapRacer.Game.Tracks;
using LapRacer.Vehicles;

namespace LapRacer.Game.Race;

/// <summary>
/// The race manager of either mode: the track's lap lines and checkpoints, the player's car and camera, the HUD,
/// the finish camera and the one results step. What differs between offline and online is its
/// <see cref="mode"/>: <see cref="OfflineMode"/> (local AI cars, rewards with the coins picked up, the stored
/// result) or <see cref="OnlineMode"/> (the room's networked cars and properties, the online rules). The scenes add
/// it as <see cref="GameManager"/> or <see cref="MultiPlayerGameManager"/>, the names the race's components know.
/// </summary>
public abstract class RaceManager : Behaviour
{
    public ChaseCamera? chaseCamera;
    public List<Transform> waypoints = new();
    public Collider? halfLapTrigger, finishLapTrigger;
    /// <summary>This player's car, once spawned.</summary>
    public VehicleController? playerVehicle;
    /// <summary>The screens both modes share: racing HUD, wrong-way warning, start count, results table.</summary>
    public RaceHud? hud;

    public readonly RaceMode mode;

    protected RaceManager(RaceMode mode)
    {
        this.mode = mode;
        mode.race = this;
    }

    public RaceResults? Results => hud?.results;

    public override void Awake() => mode.Awake();
    public override void OnEnable() => mode.Enable();
    public override void OnDisable() => mode.Disable();
    public override void Start() => mode.Start();

    /// <summary>The track this race is run on, and the camera that follows the player's car.</summary>
    public void UseTrack(TrackInstance track, Collider halfLap, Collider finish, ChaseCamera chase)
    {
        waypoints = track.Waypoints;
        halfLapTrigger = halfLap;
        finishLapTrigger = finish;
        chaseCamera = chase;
    }

    /// <summary>Coins for place <paramref name="place"/> (from 1) among <paramref name="entries"/> racers.</summary>
    public static int Reward(int entries, int place) => place <= 0 ? 0 : entries * 150 / place;

    /// <summary>Makes <paramref name="car"/> the player's car: the registry's player vehicle, followed by <paramref name="camera"/>.</summary>
    public void TakePlayerCar(VehicleController car, ChaseCamera? camera)
    {
        playerVehicle = car;
        VehicleSceneManager.RegisterPlayerVehicle(car);
        camera?.SetTarget(car.transform);
    }

    /// <summary>The stored settings of the race screens: the camera's reverse view, and the repair button while damage is on.</summary>
    public void UseStoredSettings(bool damage)
    {
        if (chaseCamera is not null) chaseCamera.useAutoReverse = PreferenceStore.GetInt(PPConst.ReverseCamera) != 0;
        hud?.repairButton.gameObject.SetActive(damage);
    }

    /// <summary>The player's car has finished: a finish camera, then the chase camera again and the mode's next step.</summary>
    public void ShowFinishCinematics()
    {
        mode.FinishCinematicsBegan();
        FinishCamera.Show(chaseCamera);
        Invoke(EndFinishCinematics, mode.FinishCameraTime);
    }

    void EndFinishCinematics()
    {
        chaseCamera?.ChangeCamera(ChaseCameraMode.ThirdPerson);
        mode.FinishCinematicsEnded();
    }

    /// <summary>
    /// The finish of either mode, once: the mode pays the player's <paramref name="place"/> (from 1, 0 when not
    /// ranked) and stores it, then the table shows every racer of <paramref name="ranked"/> (name and time, in
    /// place order) with its coins, the player's place and the double-reward offer.
    /// </summary>
    public void ShowResults(IReadOnlyList<(string name, string time)> ranked, int place)
    {
        int paid = mode.Pay(ranked.Count, place);
        Results?.HideRows();
        for (int i = 1; i <= ranked.Count; i++)
            Results?.SetRow(i, DisplayName.Shown(ranked[i - 1].name), ranked[i - 1].time, mode.RowCoins(ranked.Count, i));
        Results?.ShowPlace(place, mode.StarsForPlace, mode.Remarks);
        Results?.OfferDoubleReward(paid);
    }
}
