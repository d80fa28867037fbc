namespace LapRacer.Vehicles;

public enum ChaseCameraMode
{
    /// <summary>Behind and above the car, following it.</summary>
    ThirdPerson,
    /// <summary>Standing at a trackside spot, watching the car go by.</summary>
    Fixed,
    /// <summary>Circling the car slowly.</summary>
    Cinematic,
}
