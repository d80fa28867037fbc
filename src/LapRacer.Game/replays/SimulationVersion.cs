namespace LapRacer.Game.Replays;

/// <summary>
/// The version of everything that decides how a race plays out (car physics, tracks, cars, race rules). A replay
/// carries the version it was recorded with and only the same version plays it back: another simulation would
/// drive the same inputs somewhere else. Bump it with any change that moves a car; the reference race test fails
/// until it is bumped.
/// </summary>
public static class SimulationVersion
{
    public const int Current = 3;
}
