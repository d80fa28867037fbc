using LapRacer.Engine;

namespace LapRacer.Game.Race;

/// <summary>A checkpoint: remembers which cars have passed it in their current lap.</summary>
public class WayPoint : Behaviour
{
    public bool isPassed;
    public List<int> AiCarPassedList = new();

    public bool IsPassed => isPassed;

    public override void OnEnable()
    {
        EventManager.OnLapFinishEvent += OnLapFinish;
        EventManager.OnAILapCompleted += OnAILapCompleted;
    }

    public override void OnDisable()
    {
        EventManager.OnLapFinishEvent -= OnLapFinish;
        EventManager.OnAILapCompleted -= OnAILapCompleted;
    }

    /// <summary>The player's car: true when already passed this lap, otherwise marks it passed.</summary>
    public bool IsCarPassed()
    {
        if (isPassed) return true;
        isPassed = true;
        return false;
    }

    /// <summary>An AI car: true when already passed this lap, otherwise marks it passed.</summary>
    public bool IsCarPassed(int playerID)
    {
        if (AiCarPassedList.Contains(playerID)) return true;
        AiCarPassedList.Add(playerID);
        return false;
    }

    void OnLapFinish() => isPassed = false;

    void OnAILapCompleted(int playerID) => AiCarPassedList.Remove(playerID);
}
