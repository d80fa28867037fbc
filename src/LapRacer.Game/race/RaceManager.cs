using LapRacer.Engine;
using LapRacer.Game.Online;
using LapRacer.Game.Tracks;
using LapRacer.Vehicles;

namespace LapRacer.Game.Race;

/// <summary>
/// The race flow both modes share: the track's lap lines and checkpoints, the player's car and camera, the
/// finish camera and the reward of a place. What differs is the mode's: <see cref="GameManager"/> races local AI
/// cars and stores the result; <see cref="MultiPlayerGameManager"/> races the room's networked cars under the
/// online rules on the room's shared properties.
/// </summary>
public abstract class RaceManager : Behaviour
{
    public ChaseCamera? chaseCamera;
    public List<Transform> waypoints = new();
    public Collider? halfLapTrigger, finishLapTrigger;
    /// <summary>This player's car, once spawned.</summary>
    public VehicleController? playerVehicle;

    /// <summary>How long the finish camera runs before the chase camera is back and the mode goes on.</summary>
    protected abstract float FinishCameraTime { get; }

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
    protected void TakePlayerCar(VehicleController car, ChaseCamera? camera)
    {
        playerVehicle = car;
        VehicleSceneManager.RegisterPlayerVehicle(car);
        camera?.SetTarget(car.transform);
    }

    /// <summary>The player's car has finished: a finish camera, then the chase camera again and the mode's next step.</summary>
    public virtual void ShowFinishCinematics()
    {
        FinishCamera.Show(chaseCamera);
        Invoke(EndFinishCinematics, FinishCameraTime);
    }

    void EndFinishCinematics()
    {
        chaseCamera?.ChangeCamera(ChaseCameraMode.ThirdPerson);
        FinishCinematicsEnded();
    }

    protected virtual void FinishCinematicsEnded() { }
}
