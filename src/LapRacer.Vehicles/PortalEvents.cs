using LapRacer.Engine;

namespace LapRacer.Vehicles;

/// <summary>
/// The slot raised whenever a portal object is destroyed, one per host. The portal power raises it (its own
/// destroy event forwards here); every enabled <see cref="VehicleController"/> listens to clear its teleport flag.
/// </summary>
public static class PortalEvents
{
    public static event Action? destroyEvent
    {
        add => Slot.handlers += value;
        remove => Slot.handlers -= value;
    }

    public static void RaiseDestroyEvent() => Slot.handlers?.Invoke();

    static Handlers Slot
    {
        get
        {
            if (GameHost.Current.Services.Get<Handlers>() is { } slot) return slot;
            GameHost.Current.Services.Set(slot = new Handlers());
            return slot;
        }
    }

    sealed class Handlers
    {
        public Action? handlers;
    }
}
