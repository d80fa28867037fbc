using LapRacer.Engine;
using LapRacer.Vehicles;

namespace LapRacer.Game.Powers;

/// <summary>
/// One power of the offline race, as <see cref="PowerCatalog"/> lists it: its pickup, its button, its definition
/// asset with the power object, and the ability that is its rule on the player's car.
/// </summary>
public sealed record PowerKind
{
    public required PowerName Name { get; init; }
    /// <summary>The pickup type of this power's spawner: the pickup types number the powers as their names do.</summary>
    public CollectibleType Pickup => (CollectibleType)(int)Name;
    /// <summary>The pickup's and the button's colour.</summary>
    public required Color Color { get; init; }
    public required string ButtonName { get; init; }
    /// <summary>The power's name on its button and in the help: "Portal".</summary>
    public required string Caption { get; init; }
    /// <summary>What the power does, in the line shown the first time the player ever picks it up.</summary>
    public required string Hint { get; init; }
    /// <summary>The action that presses the power's button, with its default key and pad button.</summary>
    public required InputAction Action { get; init; }
    /// <summary>The definition asset a race uses, with its power object template; the portal's path list is shared.</summary>
    public required Func<PortalPathRuntimeSetSO, BasePowerSO> Definition { get; init; }
    /// <summary>Adds the power's ability to the player's car with its definition.</summary>
    public required Func<VehicleController, BasePowerSO, Ability> AddAbility { get; init; }
}
