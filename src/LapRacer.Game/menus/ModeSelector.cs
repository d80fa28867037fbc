using LapRacer.Engine;
using LapRacer.Vehicles;

namespace LapRacer.Game.Menus;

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
            foreach (var o in offlineObjects)
            {
                o.SetActive(false);
                Destroy(o);
            }
        }
        else
        {
            manager.registerFirstVehicleAsPlayer = true;
            manager.loadCustomizationAtFirst = false;
            // Off at once: a destroy waits for the frame's end, and the other mode's screens must not draw meanwhile.
            foreach (var o in onlineObjects)
            {
                o.SetActive(false);
                Destroy(o);
            }
            foreach (var o in offlineObjects) o.SetActive(true);
        }
    }
}
