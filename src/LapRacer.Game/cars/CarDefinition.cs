using LapRacer.Engine;

namespace LapRacer.Game;

/// <summary>
/// One car of the garage: what the menus show (name, ratings out of <see cref="CarCatalog.RatingScale"/>, price,
/// paints) and how it is built and tuned for the road.
/// </summary>
public sealed class CarDefinition
{
    public required string carName;
    public required CarBodyStyle style;
    /// <summary>Rating shown for the engine.</summary>
    public required float engine;
    /// <summary>Rating shown for the top speed.</summary>
    public required float maxSpeed;
    /// <summary>Rating shown for the handling.</summary>
    public required float control;
    public required int price;
    /// <summary>Body paints in colour-index order, three to six.</summary>
    public required Color[] colors;

    public required float mass;
    public required float maxEngineTorque;
    /// <summary>Top speed in km/h.</summary>
    public required float maximumSpeed;
    public required float brakeTorque;
}
