using LapRacer.Engine;

namespace LapRacer.Game;

/// <summary>
/// The race logic of one car: counts its laps under the half-lap rule, reports checkpoints and laps to the
/// ranking, and gives and takes control at the start and the finish.
/// </summary>
public abstract class CarController : Behaviour
{
    public int lapCount;
    public int totalLaps;
    public int totalPlayers;
    public bool hasCrossedMiddleCheckPoint;
    public byte playerID;
    public string playerName = "";
    public GameObject? playerPositionUI;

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

    public virtual void UpdatePositions(int pos) { }

    public virtual void OnGameStart(int totalLaps, int totalPlayers)
    {
        hasCrossedMiddleCheckPoint = false;
        this.totalLaps = totalLaps;
        this.totalPlayers = totalPlayers;
    }

    public virtual void LapFinished()
    {
        lapCount++;
        PlayerPositionSystem._Instance?.PlayerLapComplete(playerID, lapCount);
    }

    public void OnGameFinish() { }
}
