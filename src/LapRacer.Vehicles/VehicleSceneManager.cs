using System.Numerics;
using LapRacer.Engine;

namespace LapRacer.Vehicles;

/// <summary>
/// The scene's vehicle registry: every car that has started, the player's vehicle and the player's camera.
/// One per scene, kept on the host; <see cref="Instance"/> finds it or makes it.
/// </summary>
public sealed class VehicleSceneManager : Behaviour
{
    public VehicleController? activePlayerVehicle;
    ChaseCamera? _activePlayerCamera;
    /// <summary>The first car to start becomes the player's vehicle (unless driven externally); the online race turns it off.</summary>
    public bool registerFirstVehicleAsPlayer = true;
    /// <summary>Set by the mode selector for an online race, where each car's stored paint and plate are applied as it is created.</summary>
    public bool loadCustomizationAtFirst;
    public List<VehicleController> allVehicles = new();

    public static VehicleSceneManager Instance
    {
        get
        {
            if (Live is { } live) return live;
            var found = FindObjectOfType<VehicleSceneManager>(true) ?? new GameObject("VehicleSceneManager").AddComponent<VehicleSceneManager>();
            GameHost.Current.Services.Set(found);
            return found;
        }
    }

    /// <summary>The player's chase camera: the one set, or else the scene's.</summary>
    public ChaseCamera? activePlayerCamera
    {
        get => Alive(_activePlayerCamera) ? _activePlayerCamera : _activePlayerCamera = FindObjectOfType<ChaseCamera>();
        set => _activePlayerCamera = value;
    }

    /// <summary>The camera the player is looking through now, if any.</summary>
    public static Camera? activeMainCamera
    {
        get
        {
            var chase = Instance.activePlayerCamera?.GetComponent<Camera>();
            return chase is { isActiveAndEnabled: true } ? chase : FindObjectOfType<Camera>();
        }
    }

    static VehicleSceneManager? Live => GameHost.Current.Services.Get<VehicleSceneManager>() is { } m && Alive(m) ? m : null;

    public override void Awake()
    {
        if (Live is null) host.Services.Set(this);
    }

    /// <summary>Creates a car from a template at a place, with the three switches.</summary>
    public static VehicleController Spawn(VehicleController template, Vector3 position, Quaternion rotation,
        bool registerAsPlayerVehicle, bool isControllable, bool isEngineRunning)
    {
        var car = Instantiate(template, position, rotation);
        car.canControl = isControllable;
        car.engineRunning = isEngineRunning;
        car.engineRPM = isEngineRunning ? car.minEngineRPM : 0f;
        if (registerAsPlayerVehicle) RegisterPlayerVehicle(car);
        return car;
    }

    /// <summary>Makes the car the player's vehicle and points the player's camera at it.</summary>
    public static void RegisterPlayerVehicle(VehicleController car)
    {
        var m = Instance;
        m.activePlayerVehicle = car;
        m.activePlayerCamera?.SetTarget(car.transform);
    }

    public static void RegisterPlayerVehicle(VehicleController car, bool isControllable)
    {
        RegisterPlayerVehicle(car);
        car.canControl = isControllable;
    }

    public static void DeRegisterPlayerVehicle()
    {
        var m = Instance;
        if (m.activePlayerVehicle is { } car) car.canControl = false;
        m.activePlayerVehicle = null;
    }

    public static void SetControl(VehicleController car, bool isControllable) => car.canControl = isControllable;

    /// <summary>Puts a car at a place standing still.</summary>
    public static void Transport(VehicleController car, Vector3 position, Quaternion rotation) => car.Transport(position, rotation);

    /// <summary>Sets the on-screen control scheme shared by every car.</summary>
    public static void SetMobileController(ControlScheme scheme) => VehicleSettings.Instance.controlScheme = scheme;

    internal void Track(VehicleController car)
    {
        if (!allVehicles.Contains(car)) allVehicles.Add(car);
        if (registerFirstVehicleAsPlayer && !Alive(activePlayerVehicle) && !car.externalController) RegisterPlayerVehicle(car);
    }

    internal static void Forget(VehicleController car)
    {
        if (Live is not { } m) return;
        m.allVehicles.Remove(car);
        if (m.activePlayerVehicle == car) m.activePlayerVehicle = null;
    }
}
