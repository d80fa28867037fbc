using LapRacer.Engine;

namespace LapRacer.Game;

/// <summary>
/// One car of the garage: what the menus show (name, ratings out of <see cref="CarCatalog.RatingScale"/>, price,
/// paints) and how it is built and tuned for the road.
/// </summary>
public sealed class CarDefinition
{
    public required string CarName;
    public required CarBodyStyle Style;
    /// <summary>Rating shown for the engine.</summary>
    public required float Engine;
    /// <summary>Rating shown for the top speed.</summary>
    public required float MaxSpeed;
    /// <summary>Rating shown for the handling.</summary>
    public required float Control;
    public required int Price;
    /// <summary>Body paints in colour-index order, three to six.</summary>
    public required Color[] Colors;

    public required float Mass;
    public required float MaxEngineTorque;
    /// <summary>Top speed in km/h.</summary>
    public required float MaximumSpeed;
    public required float BrakeTorque;
}
