using LapRacer.Engine;
using LapRacer.Vehicles;

namespace LapRacer.Game.Tracks;

/// <summary>A track built into the scene, with the pieces a race scene wires up.</summary>
public sealed class TrackInstance
{
    public required TrackData Data;
    public required TrackSpline Spline;
    public required GameObject Root;
    /// <summary>Checkpoint volumes "WayPoint0".. tagged "DirectionPoints", in driving order; each faces the driving direction.</summary>
    public readonly List<Transform> Waypoints = new();
    /// <summary>The half-lap line, tagged "Middle".</summary>
    public GameObject HalfLapTrigger = null!;
    /// <summary>The finish line, tagged "Finish".</summary>
    public GameObject FinishLapTrigger = null!;
    /// <summary>Six grid slots behind the finish line facing the driving direction; slot 0 is pole.</summary>
    public readonly List<Transform> SpawnPoints = new();
    /// <summary>Between the grid slots, for cameras to look at.</summary>
    public Transform GridCentre = null!;
    /// <summary>Groups of coin places across the road; a spawner picks one group at a time.</summary>
    public readonly List<Transform[]> CoinSpawnGroups = new();
    /// <summary>Groups of power pickup places across the road.</summary>
    public readonly List<Transform[]> PowerSpawnGroups = new();
    /// <summary>Volumes outside the walls and under the road that put a car back on the track.</summary>
    public readonly List<GameObject> TeleportZones = new();
    /// <summary>Camera tracks sweeping over the grid for the start cinematic.</summary>
    public readonly List<CameraPath> CameraPaths = new();
    /// <summary>The racing line the AI drivers follow.</summary>
    public WaypointContainer RacingLine = null!;
    /// <summary>The road's walkable surface, registered while its object is active.</summary>
    public NavMeshSurface NavMesh = null!;

    /// <summary>How far from the centre line, at this sample, the walls' road-side faces stand.</summary>
    public static float WallFaceOffset(TrackSample s) => RoadGeometry.WallOffset(s) - RoadGeometry.WallThickness / 2f;
}
