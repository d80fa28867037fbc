using System.Globalization;
using LapRacer.Engine;
using LapRacer.Game.Online;
using LapRacer.Vehicles;

namespace LapRacer.Game.Race;

/// <summary>
/// The race's stopwatch, started at GO (offline or online) and stopped at the player's last lap, in game time (it
/// stands still while paused): the player's current lap, total and best lap, every car's race time at its last
/// lap, and the HUD read-outs of speed and times.
/// </summary>
public class RaceClock : Behaviour
{
    public Text? speedText, lapTimeText, raceTimeText, bestLapText;
    public VehicleController? playerVehicle;

    int totalLaps, ownLaps;
    double startTime = double.NaN, lapStart, stoppedAt = double.NaN;
    double bestLap = double.NaN;
    readonly Dictionary<int, int> laps = new();
    readonly Dictionary<int, double> finishTimes = new();

    public bool Started => !double.IsNaN(startTime);
    /// <summary>Seconds since GO, frozen at the player's finish.</summary>
    public double RaceTime => !Started ? 0 : (double.IsNaN(stoppedAt) ? Time.time : stoppedAt) - startTime;
    public double CurrentLapTime => !Started ? 0 : (double.IsNaN(stoppedAt) ? Time.time : stoppedAt) - lapStart;
    /// <summary>The player's fastest full lap, NaN before the first.</summary>
    public double BestLapTime => bestLap;

    /// <summary>The car's race time when it completed its last lap, or null while it has not.</summary>
    public double? FinishTime(int playerID) => finishTimes.TryGetValue(playerID, out var t) ? t : null;
    /// <summary>Laps the car has completed.</summary>
    public int LapsDone(int playerID) => laps.GetValueOrDefault(playerID);

    int PlayerID => playerVehicle?.GetComponent<UserCarController>()?.playerID ?? -1;

    public override void OnEnable()
    {
        EventManager.OnGameStartEvent += OnGameStart;
        EventManager.OnMultiplayergameStarted += OnOnlineStart;
        EventManager.OnLapFinishEvent += OnPlayerLap;
        EventManager.OnAILapCompleted += OnAILap;
        EventManager.OnGameFinishEvent += OnGameFinish;
    }

    public override void OnDisable()
    {
        EventManager.OnGameStartEvent -= OnGameStart;
        EventManager.OnMultiplayergameStarted -= OnOnlineStart;
        EventManager.OnLapFinishEvent -= OnPlayerLap;
        EventManager.OnAILapCompleted -= OnAILap;
        EventManager.OnGameFinishEvent -= OnGameFinish;
    }

    void OnGameStart(int lapCount, int totalPlayers)
    {
        totalLaps = lapCount;
        startTime = lapStart = Time.time;
    }

    void OnOnlineStart() => OnGameStart(PlayerSetup.OnlineLaps, 0);

    /// <summary>An online race taken up again after a lost connection: it started that long ago with these laps done.</summary>
    public void Resume(double raceSeconds, int lapsDone)
    {
        startTime = lapStart = Time.time - raceSeconds;
        ownLaps = lapsDone;
        if (lapsDone > 0) laps[PlayerID] = lapsDone;
    }

    void OnPlayerLap()
    {
        if (!Started || !double.IsNaN(stoppedAt)) return;
        double lap = Time.time - lapStart;
        if (double.IsNaN(bestLap) || lap < bestLap) bestLap = lap;
        lapStart = Time.time;
        CountLap(PlayerID);
        if (++ownLaps == totalLaps) stoppedAt = Time.time;
    }

    void OnAILap(int playerID)
    {
        if (Started && double.IsNaN(stoppedAt)) CountLap(playerID);
    }

    void CountLap(int playerID)
    {
        int done = laps[playerID] = laps.GetValueOrDefault(playerID) + 1;
        if (done == totalLaps) finishTimes[playerID] = Time.time - startTime;
    }

    void OnGameFinish()
    {
        if (Started && double.IsNaN(stoppedAt)) stoppedAt = Time.time;
    }

    public override void Update()
    {
        playerVehicle ??= GetComponent<GameManager>()?.playerVehicle ?? VehicleSceneManager.Instance.activePlayerVehicle;
        if (speedText is not null && playerVehicle is not null) speedText.text = Math.Round(playerVehicle.speed).ToString(CultureInfo.InvariantCulture) + " km/h";
        if (lapTimeText is not null) lapTimeText.text = "Lap  " + Format(CurrentLapTime);
        if (raceTimeText is not null) raceTimeText.text = "Total  " + Format(RaceTime);
        if (bestLapText is not null) bestLapText.text = "Best  " + (double.IsNaN(bestLap) ? "–:––.–––" : Format(bestLap));
    }

    /// <summary>Minutes, seconds and thousandths: "1:05.250".</summary>
    public static string Format(double seconds)
    {
        long ms = (long)Math.Round(Math.Max(0, seconds) * 1000);
        return string.Create(CultureInfo.InvariantCulture, $"{ms / 60000}:{ms / 1000 % 60:00}.{ms % 1000:000}");
    }
}
