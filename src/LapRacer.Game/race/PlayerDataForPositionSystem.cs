using LapRacer.Engine;

namespace LapRacer.Game.Race;

/// <summary>One car's standing in the live ranking.</summary>
public class PlayerDataForPositionSystem
{
    public string playerName;
    public byte playerID;
    public Transform playerTrasnform;
    public byte lapCount;
    /// <summary>Checkpoints passed this lap, which is also the index of the car's next checkpoint.</summary>
    public byte wayPointCount;
    public byte playerPosition;
    public float distanceCovered;

    public PlayerDataForPositionSystem(byte pID, Transform playerTrasnform, string playerName)
    {
        playerID = pID;
        this.playerTrasnform = playerTrasnform;
        this.playerName = playerName;
    }
}
