using System.Numerics;
using LapRacer.Engine;
using LapRacer.Vehicles;

namespace LapRacer.Game.Race;

/// <summary>
/// The live ranking of an offline race: cars register at the start and report checkpoints and laps; each
/// position refresh measures, sorts and tells every car its place; the finish publishes the ranked list.
/// A car that has completed its last lap keeps its place from then on: the finished cars lead, in the order they
/// crossed the line, whatever their rolling to a stop does to their checkpoints and distances.
/// </summary>
public class PlayerPositionSystem : Behaviour, IRespawnPointSource
{
#pragma warning disable IDE1006 // the name the race's components use
    /// <summary>The running race's ranking.</summary>
    public static PlayerPositionSystem? _Instance { get => RaceContext.Current.positionSystem; set => RaceContext.Current.positionSystem = value; }
#pragma warning restore IDE1006

    public List<Transform> waypoints = new();
    public List<PlayerDataForPositionSystem> playersDataForPositions = new();
    public List<CarController> carControllers = new();
    // The ids of the cars that have completed their last lap, first finisher first.
    readonly List<int> finishers = new();

    public override void Awake() => _Instance = this;

    public override void OnEnable()
    {
        EventManager.OnPositionUpdateEvent += UpdatePositions;
        EventManager.OnGameFinishEvent += SendResult;
    }

    public override void OnDisable()
    {
        EventManager.OnPositionUpdateEvent -= UpdatePositions;
        EventManager.OnGameFinishEvent -= SendResult;
    }

    public void RegisterPlayer(PlayerDataForPositionSystem playerData, CarController cc)
    {
        if (playersDataForPositions.Contains(playerData)) return;
        playersDataForPositions.Add(playerData);
        carControllers.Add(cc);
    }

    public void PlayerCrossedWaypoint(int playerID)
    {
        var record = Find(playerID);
        if (record is null || waypoints.Count == 0 || finishers.Contains(playerID)) return;
        record.wayPointCount = (byte)((record.wayPointCount + 1) % waypoints.Count);
        if (record.wayPointCount == 0) record.lapCount++;
    }

    public void PlayerLapComplete(int playerID, int lapCunt)
    {
        var record = Find(playerID);
        if (record is null) return;
        // Sets the lap count instead of adding to it, so a lap already counted by the wrap isn't
        // counted twice.
        record.lapCount = (byte)lapCunt;
        record.wayPointCount = 0;
    }

    /// <summary>The car has completed its last lap: its place is fixed behind the cars that finished before it.</summary>
    public void PlayerFinished(int playerID)
    {
        if (Find(playerID) is not null && !finishers.Contains(playerID)) finishers.Add(playerID);
    }

    public void UpdatePositions()
    {
        foreach (var record in playersDataForPositions) UpDatePlayerPosition(record);
        UpdatePlayersPositions();
        foreach (var cc in carControllers)
            if (Alive(cc)) cc.UpdatePositions(GetPlayerPosition(cc.playerID));
    }

    public void UpDatePlayerPosition(PlayerDataForPositionSystem playerData)
    {
        // A skipped car keeps its last measured distance and stays in the ranking.
        if (playerData.wayPointCount >= waypoints.Count || !Alive(playerData.playerTrasnform)) return;
        playerData.distanceCovered = Vector3.Distance(playerData.playerTrasnform.position, waypoints[playerData.wayPointCount].position);
    }

    /// <summary>
    /// Places start at 1, so 0 means the ID is not registered.
    /// </summary>
    public byte GetPlayerPosition(int playerID) => Find(playerID)?.playerPosition ?? 0;

    public void SendResult()
    {
        // Sorts by the distances of the last refresh, without measuring again.
        UpdatePlayersPositions();
        EventManager.PrepareResults?.Invoke(ref playersDataForPositions);
        // Empties the list the handlers were given, unless one replaced it through the ref, so a
        // handler must copy what it wants to keep.
        playersDataForPositions.Clear();
    }

    public Transform? GetPlayersLastCheckPoint(int playerID)
    {
        var record = Find(playerID);
        if (record is null || waypoints.Count == 0) return null;
        // A count of 3 gives index 2, the checkpoint passed last. At 0 there is none yet this lap,
        // so the first one is used.
        return record.wayPointCount == 0 ? waypoints[0] : waypoints[record.wayPointCount - 1];
    }

    /// <summary>For the teleport zones: a car that left the track goes back to its last checkpoint.</summary>
    public Transform? GetRespawnPoint(VehicleController car)
        => car.GetComponent<CarController>() is { } cc ? GetPlayersLastCheckPoint(cc.playerID) : null;

    void UpdatePlayersPositions()
    {
        playersDataForPositions.Sort((a, b) =>
        {
            int fa = finishers.IndexOf(a.playerID), fb = finishers.IndexOf(b.playerID);
            if (fa >= 0 || fb >= 0) return (fa < 0 ? int.MaxValue : fa).CompareTo(fb < 0 ? int.MaxValue : fb);
            if (a.lapCount != b.lapCount) return b.lapCount.CompareTo(a.lapCount);
            if (a.wayPointCount != b.wayPointCount) return b.wayPointCount.CompareTo(a.wayPointCount);
            return a.distanceCovered.CompareTo(b.distanceCovered);
        });
        for (int i = 0; i < playersDataForPositions.Count; i++) playersDataForPositions[i].playerPosition = (byte)(i + 1);
    }

    PlayerDataForPositionSystem? Find(int playerID)
    {
        foreach (var record in playersDataForPositions)
            if (record.playerID == playerID) return record;
        return null;
    }
}
