using System.Numerics;
using LapRacer.Engine;
using LapRacer.Vehicles;

namespace LapRacer.Game.Race;

/// <summary>
/// The race logic of one car: counts its laps under the half-lap rule, reports checkpoints and laps to the
/// ranking, shows its floating label and mini-map marker, and gives and takes control at the start and the finish.
/// </summary>
public abstract class CarController : Behaviour
{
    /// <summary>Within 3 to 60 m of the camera the label keeps the on-screen size it has at 20 m.</summary>
    const float LabelSteadyDistance = 20f;

    public VehicleController? carController;
    public int lapCount;
    public int totalLaps;
    public int totalPlayers;
    public bool hasCrossedMiddleCheckPoint;
    public byte playerID;
    public string playerName = "";
    public GameObject? playerPositionUI;
    public TextMesh? positionUIText;
    public TextMesh? positionNameText;

    public override void Start()
    {
        carController = GetComponent<VehicleController>();
        SpawnPositionUI();
    }

    public override void OnEnable()
    {
        EventManager.OnGameStartEvent += OnGameStart;
        EventManager.OnGameFinishEvent += OnGameFinish;
    }

    public override void OnDisable()
    {
        EventManager.OnGameStartEvent -= OnGameStart;
        EventManager.OnGameFinishEvent -= OnGameFinish;
    }

    public virtual void UpdatePositions(int pos)
    {
        if (positionUIText is not null) positionUIText.text = pos.ToString();
    }

    public virtual void OnGameStart(int totalLaps, int totalPlayers)
    {
        SetControl(true);
        hasCrossedMiddleCheckPoint = false;
        this.totalLaps = totalLaps;
        this.totalPlayers = totalPlayers;
    }

    public virtual void LapFinished()
    {
        lapCount++;
        PlayerPositionSystem._Instance?.PlayerLapComplete(playerID, lapCount);
        if (totalLaps > 0 && lapCount >= totalLaps) PlayerPositionSystem._Instance?.PlayerFinished(playerID);
    }

    public void OnGameFinish() => SetControl(false);

    // The label's text reads correctly when seen from its front, so after facing the camera it turns round.
    // Its size follows the distance within limits, so a car alongside is not hidden behind its own name and a
    // car far ahead still shows a readable one.
    public override void LateUpdate()
    {
        if (playerPositionUI is null || VehicleSceneManager.activeMainCamera is not { } cam) return;
        var label = playerPositionUI.transform;
        label.LookAt(cam.transform.position);
        var euler = label.eulerAngles;
        label.eulerAngles = euler with { Y = euler.Y + 180f };
        float distance = Vector3.Distance(label.position, cam.transform.position);
        label.localScale = Vector3.One * Math.Clamp(distance / LabelSteadyDistance, 0.15f, 3f);
    }

    public void SpawnPositionUI()
    {
        if (Templates.Load(RaceTemplateNames.PlayerPositionUI) is { } labelTemplate)
        {
            playerPositionUI = Instantiate(labelTemplate, transform);
            Place(playerPositionUI.transform, new Vector3(0, 1.8f, 0), null);
            positionUIText = playerPositionUI.transform.Find(RaceTemplateNames.PlayerPositionText)?.gameObject.GetComponent<TextMesh>();
            positionNameText = playerPositionUI.transform.Find(RaceTemplateNames.PlayerNameText)?.gameObject.GetComponent<TextMesh>();
        }
        bool driverIsAI = carController is { externalController: true };
        if (Templates.Load(driverIsAI ? RaceTemplateNames.MMAI : RaceTemplateNames.MMP) is { } markerTemplate)
            Place(Instantiate(markerTemplate, transform).transform, new Vector3(0, 10, 0), new Vector3(-90, 0, 0));
    }

    protected void SetControl(bool on)
    {
        if (carController is not null) carController.canControl = on;
    }

    static void Place(Transform t, Vector3 localPosition, Vector3? localEuler)
    {
        t.localPosition = localPosition;
        t.localScale = Vector3.One;
        if (localEuler is { } e) t.localEulerAngles = e;
    }
}
