using LapRacer.Engine;
using LapRacer.Vehicles;

namespace LapRacer.Game;

/// <summary>Keeps the race scene's objects of the current mode (offline or online) and removes the others.</summary>
public class ModeSelector : Behaviour
{
    public VehicleSceneManager? vehicleSceneManager;
    public List<GameObject> onlineObjects = new();
    public List<GameObject> offlineObjects = new();

    public override void Awake()
    {
        var manager = vehicleSceneManager ?? VehicleSceneManager.Instance;
        // With no menu before (a race started directly), the race is offline.
        bool online = PlayerSelections.instance is { GameMode: not 0 };
        if (online)
        {
            manager.registerFirstVehicleAsPlayer = false;
            manager.loadCustomizationAtFirst = true;
            foreach (var o in offlineObjects) Destroy(o);
        }
        else
        {
            manager.registerFirstVehicleAsPlayer = true;
            manager.loadCustomizationAtFirst = false;
            foreach (var o in onlineObjects) Destroy(o);
            foreach (var o in offlineObjects) o.SetActive(true);
        }
    }
}
