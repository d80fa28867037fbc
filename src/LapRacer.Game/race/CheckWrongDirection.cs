using System.Collections;
using System.Numerics;
using LapRacer.Engine;
using LapRacer.Game.Online;

namespace LapRacer.Game.Race;

/// <summary>
/// On the player's car: every <see cref="checkPeriod"/> of race time shows the wrong-way pop-up when the car
/// points against the track segment ahead. Offline it runs from the start to the finish and each check also
/// raises the position refresh that keeps the live ranking going; the online race's copy is
/// <see cref="CheckWrongDirection_M"/>.
/// </summary>
public class CheckWrongDirection : Behaviour
{
    public const float CheckPeriod = 0.07f;

    public float wrongDirectionThreshold = -0.75f;
    public float checkPeriod = CheckPeriod;
    public bool raisesPositionUpdates = true;
    public List<Transform> wrongDirectionCheckpoints = new();
    public GameObject? wrongWayPopUp;
    public int currentCheckpointIndex;
    public bool isRaceFinished;

    Coroutine? checkDirection;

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

    public void OnCheckpointPassed()
    {
        int count = wrongDirectionCheckpoints.Count;
        currentCheckpointIndex = count == 0 ? 0 : (currentCheckpointIndex + 1) % count;
    }

    /// <summary>The checkpoint before the current one; before the first, the lap's last one, behind the grid.</summary>
    public Transform? GetPlayersLastCheckPoint()
    {
        int count = wrongDirectionCheckpoints.Count;
        if (count == 0) return null;
        return wrongDirectionCheckpoints[(currentCheckpointIndex - 1 + count) % count];
    }

    protected void StartChecking()
    {
        isRaceFinished = false;
        checkDirection = StartCoroutine(CheckDirection());
    }

    void OnGameStart(int totalLaps, int totalPlayers) => StartChecking();

    void OnGameFinish()
    {
        isRaceFinished = true;
        StopCoroutine(checkDirection);
    }

    IEnumerator CheckDirection()
    {
        do
        {
            yield return Wait.Seconds(checkPeriod);
            // On the last segment of the lap the next checkpoint has no successor in the list: nothing to compare,
            // the warning keeps its state.
            if (currentCheckpointIndex < wrongDirectionCheckpoints.Count - 1)
            {
                var segment = Normalize(wrongDirectionCheckpoints[currentCheckpointIndex + 1].position - wrongDirectionCheckpoints[currentCheckpointIndex].position);
                var heading = Normalize(transform.forward);
                wrongWayPopUp?.SetActive(Vector3.Dot(heading, segment) < wrongDirectionThreshold);
                if (raisesPositionUpdates) EventManager.OnPositionUpdateEvent?.Invoke();
            }
        } while (!isRaceFinished);
    }

    static Vector3 Normalize(Vector3 v)
    {
        float length = v.Length();
        return length > 0.00001f ? v / length : Vector3.Zero;
    }
}
