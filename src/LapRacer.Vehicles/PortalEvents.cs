namespace LapRacer.Vehicles;

/// <summary>
/// The process-wide slot raised whenever a portal object is destroyed. The portal power raises it (its own
/// destroy event forwards here); every enabled <see cref="VehicleController"/> listens to clear its teleport flag.
/// </summary>
public static class PortalEvents
{
    public static event Action? destroyEvent;

    public static void RaiseDestroyEvent() => destroyEvent?.Invoke();

    /// <summary>Empties the slot; for tests that start from a clean process state.</summary>
    public static void Reset() => destroyEvent = null;
}
