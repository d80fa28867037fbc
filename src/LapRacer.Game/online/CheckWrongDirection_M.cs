using LapRacer.Engine;
using LapRacer.Game.Race;
using LapRacer.Vehicles;

namespace LapRacer.Game.Online;

/// <summary>
/// The online race's wrong-way warning, added to the local player's own car at its set-up: it checks every
/// 0.1 s from the car's first frame and raises no ranking refresh. It also tells the teleport zones where the
/// car last was on the track.
/// </summary>
public class CheckWrongDirection_M : CheckWrongDirection, ICarRespawnPoint
{
    public new const float CheckPeriod = 0.1f;

    public CheckWrongDirection_M()
    {
        checkPeriod = CheckPeriod;
        raisesPositionUpdates = false;
    }

    public override void Start() => StartChecking();

    public void GetReferences(List<Transform> checkpoints, GameObject? popUp)
    {
        wrongDirectionCheckpoints = checkpoints;
        wrongWayPopUp = popUp;
    }
}
