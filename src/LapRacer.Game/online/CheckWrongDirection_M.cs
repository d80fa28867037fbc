using System.Collections;
using System.Numerics;
using LapRacer.Engine;
using LapRacer.Vehicles;

namespace LapRacer.Game;

/// <summary>
/// The online race's wrong-way warning, added to the local player's own car at its set-up: every 0.1 s it shows
/// the warning when the car points against the track segment ahead. It also tells the teleport zones where the
/// car last was on the track.
/// </summary>
public class CheckWrongDirection_M : Behaviour, ICarRespawnPoint
{
    public const float CheckPeriod = 0.1f;

    public float wrongDirectionThreshold = -0.75f;
    public List<Transform> wrongDirectionCheckpoints = new();
    public GameObject? wrongWayPopUp;
    public int currentCheckpointIndex;
    public bool isRaceFinished;

    public override void Start() => StartCoroutine(CheckDirection());

    public void GetReferences(List<Transform> checkpoints, GameObject? popUp)
    {
        wrongDirectionCheckpoints = checkpoints;
        wrongWayPopUp = popUp;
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

    IEnumerator CheckDirection()
    {
        do
        {
            yield return Wait.Seconds(CheckPeriod);
            // The last checkpoint has no successor in the list: nothing to compare, the warning keeps its state.
            if (currentCheckpointIndex < wrongDirectionCheckpoints.Count - 1)
            {
                var segment = Normalize(wrongDirectionCheckpoints[currentCheckpointIndex + 1].position - wrongDirectionCheckpoints[currentCheckpointIndex].position);
                var heading = Normalize(transform.forward);
                wrongWayPopUp?.SetActive(Vector3.Dot(heading, segment) < wrongDirectionThreshold);
            }
        } while (!isRaceFinished);
    }

    static Vector3 Normalize(Vector3 v)
    {
        float length = v.Length();
        return length > 0.00001f ? v / length : Vector3.Zero;
    }
}
