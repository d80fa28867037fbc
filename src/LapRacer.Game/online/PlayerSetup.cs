using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Menus;
using LapRacer.Game.Progression;
using LapRacer.Game.Race;
using LapRacer.Game.Tracks;
using LapRacer.Net;
using LapRacer.Vehicles;

namespace LapRacer.Game.Online;

/// <summary>
/// On every copy of a networked car: the owner's name on the plate and the car's RPC handlers. On the copy this
/// client owns it also sets up the race controls, tells the other clients the car's paint, damage setting and
/// mini-map marker, counts the laps through the half-lap and finish gates, times the race and publishes the time.
/// </summary>
public class PlayerSetup : Behaviour
{
    public const int OnlineLaps = 2;
    static readonly Color OwnMarkerColor = new(0, 1, 0, 1);

    public TextMesh? plateNumber;
    public NetView? view;
    public CheckWrongDirection_M? checkWrongDirection;
    public MultiPlayerGameManager? gameManager;
    public Collider? halfLapTrigger, finishLapTrigger;
    public bool hasCrossedMiddleCheckPoint = true;
    public int totalLaps = OnlineLaps;
    public int lapCount;
    /// <summary>Laps done twice over, plus one past the half-lap gate (owner's copy); see <see cref="OnlinePlaces"/>.</summary>
    public int stage;
    public Text? lapText;
    public bool isGameFinished;
    public float matchStartTime, matchEndTime;
    public GameObject? positionIndicator;

    /// <summary>
    /// The event belongs to the type rather than to a car, so each subscription needs its matching
    /// removal in OnDisable; otherwise a disabled car would still be called when a race starts.
    /// </summary>
    public override void OnEnable() => EventManager.OnMultiplayergameStarted += OnRaceStarted;
    public override void OnDisable() => EventManager.OnMultiplayergameStarted -= OnRaceStarted;

    public override void Start()
    {
        view = GetComponent<NetView>();
        plateNumber = gameObject.GetComponentInChildren<TextMesh>(true);
        if (plateNumber is not null) plateNumber.text = DisplayName.Shown(view?.Owner?.NickName);
        if (view is { IsMine: true }) LocalSetUp();
        // Another player's car follows its owner; the keys here never drive it.
        else if (GetComponent<VehicleController>() is { } vehicle)
        {
            vehicle.externalController = true;
            vehicle.canControl = false;
        }
    }

    bool IsMine => view is { IsMine: true };

    void LocalSetUp()
    {
        AudioListener.volume = PreferenceStore.GetFloat(PPConst.Volume);
        bool useDamage = PreferenceStore.GetInt(PPConst.Damage) != 0;
        gameManager = FindObjectOfType<MultiPlayerGameManager>();
        gameManager?.SetUpUIForCar(useDamage);
        gameManager?.hud?.repairButton?.onClick.AddListener(() => view!.RPC(nameof(RepairCarRPC), RpcTarget.AllBuffered));
        halfLapTrigger = gameManager?.halfLapTrigger;
        finishLapTrigger = gameManager?.finishLapTrigger;
        lapText = gameManager?.hud?.lapText;
        // A car taken back after a lost connection has told the room its paint and marker already.
        if (gameManager is { online.resuming: true }) TakeBackLaps();
        else
        {
            view!.RPC("ChangeColor", RpcTarget.AllBuffered, PlayerSelections.instance?.selectedColor ?? 0);
            view.RPC(nameof(SyncUserSettings), RpcTarget.AllBuffered, useDamage);
            view.RPC(nameof(SetupMiniMap), RpcTarget.AllBuffered);
        }
        ShowLaps();
        bool secondHalf = stage % 2 == 1;
        StartCoroutine(LapLines.Arm(halfLapTrigger, !secondHalf, finishLapTrigger, secondHalf));
        checkWrongDirection = gameObject.AddComponent<CheckWrongDirection_M>();
        checkWrongDirection.GetReferences(gameManager?.waypoints ?? new(), gameManager?.hud?.wrongWayPopUp);
    }

    /// <summary>The laps the room knows of this player (its own published stage) and whether it had finished.</summary>
    void TakeBackLaps()
    {
        var me = NetClient.Instance.LocalPlayer;
        var room = NetClient.Instance.CurrentRoom?.Name ?? "";
        stage = me.CustomProperties.GetValueOrDefault(room + OnlinePlaces.StageSuffix) is int s ? Math.Max(0, s) : 0;
        lapCount = Math.Min(stage / 2, totalLaps);
        // Past the half-lap line the finish line counts the lap; on the first lap the car starts behind it, as at the start.
        hasCrossedMiddleCheckPoint = stage % 2 == 1 || stage == 0;
        isGameFinished = me.CustomProperties.ContainsKey(gameManager?.online.finishPropKey ?? room + "Finish");
        if (isGameFinished)
        {
            GetComponent<VehicleNetSync>()?.Stop();
            lapText?.transform.parent?.gameObject.SetActive(false);
        }
    }

    /// <summary>
    /// The race clock of a car taken back: it started <paramref name="raceSeconds"/> ago, and the wrong-way check
    /// goes on from the checkpoint nearest the car.
    /// </summary>
    public void Resume(float raceSeconds)
    {
        matchStartTime = Time.time - raceSeconds;
        if (isGameFinished && GetComponent<VehicleController>() is { } vehicle) VehicleSceneManager.SetControl(vehicle, false);
        var points = gameManager?.waypoints ?? new();
        if (checkWrongDirection is not null && points.Count > 0)
            checkWrongDirection.currentCheckpointIndex = Enumerable.Range(0, points.Count)
                .MinBy(i => System.Numerics.Vector3.DistanceSquared(points[i].position, transform.position));
        FindObjectOfType<RaceClock>()?.Resume(raceSeconds, lapCount);
    }

    void OnRaceStarted()
    {
        if (!IsMine) return;
        matchStartTime = Time.time;
        if (GetComponent<VehicleController>() is { } vehicle) VehicleSceneManager.SetControl(vehicle, true);
        MiniMapCamera.Follow(transform);
        if (positionIndicator?.GetComponent<MeshRenderer>() is { } marker)
            marker.sharedMaterial = new Material("OwnMarker", OwnMarkerColor) { unlit = true };
    }

    // ---- RPC handlers, on every copy

    [NetRpc]
    public void SyncUserSettings(bool damageVal)
    {
        if (GetComponent<VehicleController>() is { } vehicle) vehicle.useDamage = damageVal;
    }

    [NetRpc]
    public void RepairCarRPC() => GetComponent<VehicleController>()?.Repair();

    [NetRpc]
    public void SetupMiniMap()
    {
        if (Templates.Load(RaceTemplateNames.MMAI) is not { } template) return;
        var marker = Instantiate(template);
        marker.transform.SetParent(transform, false);
        marker.transform.localPosition = new Vector3(0, 10, 0);
        marker.transform.localScale = Vector3.One;
        marker.transform.localEulerAngles = new Vector3(-90, 0, 0);
        positionIndicator = marker;
    }

    // ---- laps, on the owner's copy

    public override void OnTriggerExit(Collider other)
    {
        if (!IsMine) return;
        switch (other.tag)
        {
            case TrackTags.DirectionPoints:
                if (other.GetComponent<WayPoint>() is { } wayPoint && !wayPoint.IsCarPassed()) checkWrongDirection?.OnCheckpointPassed();
                break;
            case TrackTags.Middle:
                hasCrossedMiddleCheckPoint = true;
                PublishStage(2 * lapCount + 1);
                StartCoroutine(LapLines.Arm(halfLapTrigger, false, finishLapTrigger, true));
                break;
            case TrackTags.Finish when hasCrossedMiddleCheckPoint:
                hasCrossedMiddleCheckPoint = false;
                StartCoroutine(LapLines.Arm(halfLapTrigger, true, finishLapTrigger, false));
                FinishLap();
                break;
        }
    }

    void FinishLap()
    {
        EventManager.OnLapFinishEvent?.Invoke();
        lapCount++;
        PublishStage(2 * lapCount);
        if (lapCount < totalLaps) ShowLaps();
        else if (lapCount == totalLaps)
        {
            SubmitResult();
            lapText?.transform.parent?.gameObject.SetActive(false);
        }
    }

    void ShowLaps()
    {
        if (lapText is not null) lapText.text = RaceHud.LapReadout(lapCount + 1, totalLaps);
    }

    /// <summary>
    /// How far round the laps the car is, for every client's places: published on each gate as the player property
    /// room name + "Stage".
    /// </summary>
    void PublishStage(int reached)
    {
        if (reached == stage) return;
        stage = reached;
        if (NetClient.Instance.CurrentRoom is { } room)
            NetClient.Instance.LocalPlayer.SetCustomProperties(new Dictionary<string, object?> { [room.Name + OnlinePlaces.StageSuffix] = stage });
    }

    void SubmitResult()
    {
        if (isGameFinished) return;
        isGameFinished = true;
        matchEndTime = Time.time;
        float total = matchEndTime - matchStartTime;
        GetComponent<VehicleNetSync>()?.Stop();
        if (gameManager?.online.finishPopTime is { } time) time.text = OnlineMode.TimeText(total);
        gameManager?.ShowFinishCinematics();
        NetClient.Instance.LocalPlayer.SetCustomProperties(new Dictionary<string, object?> { [gameManager?.online.finishPropKey ?? ""] = total });
    }
}
