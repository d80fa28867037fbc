namespace LapRacer.Vehicles;

public enum VehiclePoseSource
{
    /// <summary>Between two received states.</summary>
    Interpolated,
    /// <summary>Ahead of the newest state, carried on by its velocity while packets are missing.</summary>
    Extrapolated,
    /// <summary>Packets have been missing too long to guess: the car waits where the guess ended.</summary>
    Held,
}
