using System.Collections;
using System.Numerics;
using LapRacer.Engine;

namespace LapRacer.Game;

/// <summary>
/// On the player's car: every 0.07 s of race time shows the wrong-way pop-up when the car points against the
/// track segment ahead, and raises the position refresh that keeps the live ranking going.
/// </summary>
public class CheckWrongDirection : Behaviour
{
    const float CheckPeriod = 0.07f;

    public float wrongDirectionThreshold = -0.75f;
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

    void OnGameStart(int totalLaps, int totalPlayers)
    {
        isRaceFinished = false;
        checkDirection = StartCoroutine(CheckDirection());
    }

    void OnGameFinish()
    {
        isRaceFinished = true;
        StopCoroutine(checkDirection);
    }

    IEnumerator CheckDirection()
    {
        do
        {
            yield return Wait.Seconds(CheckPeriod);
            // On the last segment of the lap the next checkpoint has no successor in the list: nothing to compare.
            if (currentCheckpointIndex < wrongDirectionCheckpoints.Count - 1)
            {
                var segment = Normalize(wrongDirectionCheckpoints[currentCheckpointIndex + 1].position - wrongDirectionCheckpoints[currentCheckpointIndex].position);
                var heading = Normalize(transform.forward);
                wrongWayPopUp?.SetActive(Vector3.Dot(heading, segment) < wrongDirectionThreshold);
                EventManager.OnPositionUpdateEvent?.Invoke();
            }
        } while (!isRaceFinished);
    }

    static Vector3 Normalize(Vector3 v)
    {
        float length = v.Length();
        return length > 0.00001f ? v / length : Vector3.Zero;
    }
}
