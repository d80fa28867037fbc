namespace LapRacer.Game.Online;

/// <summary>
/// One entry of an online race's result list. The actor number tells the local player's own entry apart from
/// another player of the same name.
/// </summary>
public sealed class PlayerPositionData_OnlineMode(string playerName, float totalTime)
{
    public string playerName = playerName;
    public float totalTime = totalTime;
    public int actorNumber;
}
