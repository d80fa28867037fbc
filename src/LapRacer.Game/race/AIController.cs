/*
 * Runs an AI car through a race on top of the shared car logic. The name and difficulty call tunes
 * the vehicle, and the start event, subscribed to by the base class, registers the car with the
 * ranking and hands it control. From then on trigger exits drive everything: direction points feed
 * the ranking, and the middle point arms the finish line, which counts a lap. The last lap takes
 * control away and moves the car to another layer.
 */
using LapRacer.Engine;
using LapRacer.Game.Menus;
using LapRacer.Game.Progression;
using LapRacer.Game.Tracks;
using LapRacer.Vehicles;

namespace LapRacer.Game.Race;

/// <summary>An AI car: its name, its difficulty preset, its floating label and its own laps.</summary>
public class AIController : CarController
{
    public VehicleController? vehicleController;

    public override void Start()
    {
        base.Start();
        // Needs the base call first, since that spawns the label. It stays hidden until the car
        // leaves its first direction point.
        playerPositionUI?.SetActive(false);
        if (GetComponent<CarModification>() is { } modification)
            modification.ChangeColor(GameRandom.Range(0, modification.GetmaterialNumber()));
    }

    public void SetPlayerNameandDifficulty(string name, int difficultyLevel)
    {
        playerName = name;
        GetComponent<CarModification>()?.SetNumberPlate(name);
        // Looked up here rather than taken from carController, which is only filled in Start, so
        // this method does not depend on Start having run.
        vehicleController = GetComponent<VehicleController>();
        if (vehicleController is not null) vehicleController.useDamage = PreferenceStore.GetInt(PPConst.Damage) != 0;
        SetDifficulty(difficultyLevel);
    }

    public override void OnGameStart(int totalLaps, int totalPlayers)
    {
        PlayerPositionSystem._Instance?.RegisterPlayer(new PlayerDataForPositionSystem(playerID, transform, playerName), this);
        base.OnGameStart(totalLaps, totalPlayers);
    }

    public override void LapFinished()
    {
        base.LapFinished();
        EventManager.OnAILapCompleted?.Invoke(playerID);
        // Equality makes this run once: in a 3-lap race it fires when lapCount reaches 3, not if
        // the car rolls over the line again.
        if (lapCount == totalLaps)
        {
            SetControl(false);
            GetComponent<AIDriver>()?.Stop();
            // Done racing, it rolls to a stop wherever it is: cars still racing pass straight through it.
            ToLayer(gameObject, Layers.Car, Layers.FinishedCar);
        }
    }

    static void ToLayer(GameObject go, int from, int to)
    {
        if (go.layer == from) go.layer = to;
        // Children are visited even when their parent was on another layer and kept it.
        foreach (var child in go.transform.Children) ToLayer(child.gameObject, from, to);
    }

    public override void OnTriggerExit(Collider other)
    {
        switch (other.tag)
        {
            case TrackTags.DirectionPoints:
                playerPositionUI?.SetActive(true);
                if (positionNameText is not null) positionNameText.text = DisplayName.Shown(playerName);
                if (other.GetComponent<WayPoint>() is { } wayPoint && !wayPoint.IsCarPassed(playerID))
                    PlayerPositionSystem._Instance?.PlayerCrossedWaypoint(playerID);
                break;
            case TrackTags.Middle:
                hasCrossedMiddleCheckPoint = true;
                break;
            case TrackTags.Finish:
                // Without the middle point since the last counted lap, a finish crossing counts
                // nothing, such as the first one after the grid.
                if (hasCrossedMiddleCheckPoint)
                {
                    hasCrossedMiddleCheckPoint = false;
                    LapFinished();
                }
                break;
        }
    }

    /// <summary>Each value is drawn from its preset's range, the upper bound excluded.</summary>
    void SetDifficulty(int difficultyLevel)
    {
        // Any level other than 1 to 3 draws from a wide range; level 1 gives a torque of 380 to
        // 399.
        var (torque, speed, brake) = difficultyLevel switch
        {
            1 => ((380, 400), (160, 180), (3300, 3700)),
            2 => ((450, 500), (190, 230), (4000, 4300)),
            3 => ((670, 750), (390, 420), (5300, 5500)),
            _ => ((430, 750), (240, 420), (3300, 5500)),
        };
        if (vehicleController is null) return;
        vehicleController.maximumEngineTorque = GameRandom.Range(torque.Item1, torque.Item2);
        vehicleController.maximumSpeed = GameRandom.Range(speed.Item1, speed.Item2);
        vehicleController.brakeTorque = GameRandom.Range(brake.Item1, brake.Item2);
    }
}
