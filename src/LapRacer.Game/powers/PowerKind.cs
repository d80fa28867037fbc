using LapRacer.Engine;
using LapRacer.Vehicles;

namespace LapRacer.Game;

/// <summary>
/// One power of the offline race, as <see cref="PowerCatalog"/> lists it: its pickup, its button, its definition
/// asset with the power object, and the ability that is its rule on the player's car.
/// </summary>
public sealed record PowerKind
{
    public required PowerName Name { get; init; }
    /// <summary>The spawner that lays this power's pickups.</summary>
    public required CollectibleType Pickup { get; init; }
    /// <summary>Hands the pickup template to that spawner's field for this power.</summary>
    public required Action<CollectibleSpawner, GameObject> SetPickupTemplate { get; init; }
    /// <summary>The pickup's and the button's colour.</summary>
    public required Color Color { get; init; }
    public required string ButtonName { get; init; }
    /// <summary>The button's text: the power and its key and pad button.</summary>
    public required string Caption { get; init; }
    /// <summary>The line shown the first time the player ever picks the power up.</summary>
    public required string Hint { get; init; }
    /// <summary>The keyboard key and the gamepad button that press the power's button.</summary>
    public required Key Key { get; init; }
    public required GamepadButton PadButton { get; init; }
    /// <summary>The definition asset a race uses, with its power object template; the portal's path list is shared.</summary>
    public required Func<PortalPathRuntimeSetSO, BasePowerSO> Definition { get; init; }
    /// <summary>Adds the power's ability to the player's car with its definition.</summary>
    public required Func<VehicleController, BasePowerSO, Ability> AddAbility { get; init; }
}
