namespace LapRacer.Game.Cars;

/// <summary>The silhouettes the car bodies are generated in.</summary>
public enum CarBodyStyle
{
    Hatchback,
    Coupe,
    Muscle,
    Pickup,
    Rally,
    OpenWheel,
}
