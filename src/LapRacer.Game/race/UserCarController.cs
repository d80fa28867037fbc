/*
 * Turns the trigger zones the player's car leaves into race progress. A lap counts only when the
 * finish follows the middle zone, and the last lap takes control away and raises the finish
 * events. OnGameStart registers the car with the position system, which then hears of each newly
 * passed way point by the car's id.
 */
using LapRacer.Engine;
using LapRacer.Game.Menus;
using LapRacer.Game.Progression;
using LapRacer.Game.Tracks;

namespace LapRacer.Game.Race;

/// <summary>The player's car: its laps drive the HUD, the lap lines and, at the last lap, the end of the race.</summary>
public class UserCarController : CarController
{
    public CheckWrongDirection? checkWrongDirection;
    public Text? lapText;
    public Text? posText;

    public override void Start()
    {
        base.Start();
        playerPositionUI?.SetActive(false);
        checkWrongDirection = GetComponent<CheckWrongDirection>();
        if (GetComponent<CarModification>() is { } modification)
        {
            modification.ChangeColor(UserData.GetCarColor(PreferenceStore.GetInt(PPConst.SavedCar)));
            modification.SetNumberPlate(PreferenceStore.GetString(PPConst.UserName));
        }
    }

    public override void UpdatePositions(int pos)
    {
        if (posText is not null) posText.text = RaceHud.PlaceReadout(pos, totalPlayers);
    }

    public override void OnGameStart(int totalLaps, int totalPlayers)
    {
        var record = new PlayerDataForPositionSystem(playerID, transform, PreferenceStore.GetString(PPConst.UserName));
        PlayerPositionSystem._Instance?.RegisterPlayer(record, this);
        // ShowLaps reads the inherited lap fields, not these parameters, so it runs after the base
        // call.
        base.OnGameStart(totalLaps, totalPlayers);
        ShowLaps();
    }

    public override void LapFinished()
    {
        base.LapFinished();
        // Each enabled WayPoint clears its passed mark on this event, so the next lap can count it
        // again.
        EventManager.OnLapFinishEvent?.Invoke();
        ShowLaps();
        if (lapCount == totalLaps)
        {
            SetControl(false);
            EventManager.OnGameFinishEvent?.Invoke();
            EventManager.OnShowFinishCinematics?.Invoke();
        }
    }

    public override void OnTriggerExit(Collider other)
    {
        switch (other.tag)
        {
            case TrackTags.DirectionPoints:
                // Leaving a way point a second time in the same lap changes nothing.
                if (other.GetComponent<WayPoint>() is { IsPassed: false } wayPoint)
                {
                    wayPoint.IsCarPassed();
                    checkWrongDirection?.OnCheckpointPassed();
                    PlayerPositionSystem._Instance?.PlayerCrossedWaypoint(playerID);
                }
                break;
            case TrackTags.Middle:
                hasCrossedMiddleCheckPoint = true;
                EventManager.OnHalfLapCompleteEvent?.Invoke();
                break;
            case TrackTags.Finish:
                if (hasCrossedMiddleCheckPoint)
                {
                    // With the flag cleared, crossing the finish again counts no lap until the
                    // middle zone has been left once more.
                    hasCrossedMiddleCheckPoint = false;
                    LapFinished();
                }
                break;
        }
    }

    void ShowLaps()
    {
        // lapCount holds finished laps, so the lap under way is one more: 0 finished gives 1.
        if (lapText is not null) lapText.text = RaceHud.LapReadout(lapCount + 1, totalLaps);
    }
}
