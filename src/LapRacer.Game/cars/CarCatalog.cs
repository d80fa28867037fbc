using LapRacer.Engine;

namespace LapRacer.Game;

/// <summary>The garage's cars in car-index order, cheapest first.</summary>
public static class CarCatalog
{
    /// <summary>Full scale of the three garage rating bars.</summary>
    public const int RatingScale = 4;

    static Color C(string hex) => Color.TryParse(hex, out var c) ? c : Color.grey;

    public static readonly IReadOnlyList<CarDefinition> All =
    [
        new CarDefinition
        {
            carName = "Pocket Rocket", style = CarBodyStyle.Hatchback, engine = 1.5f, maxSpeed = 1.5f, control = 3f, price = 0,
            colors = [C("#D8262E"), C("#F2F2F2"), C("#2C62C9"), C("#F3C623")],
            mass = 1050, maxEngineTorque = 390, maximumSpeed = 170, brakeTorque = 3400,
        },
        new CarDefinition
        {
            carName = "Stinger GT", style = CarBodyStyle.Coupe, engine = 2.5f, maxSpeed = 2.75f, control = 2.75f, price = 800,
            colors = [C("#F07818"), C("#1C1C22"), C("#B9C2CC"), C("#1E8F5A"), C("#7A2BC4")],
            mass = 1250, maxEngineTorque = 470, maximumSpeed = 215, brakeTorque = 4000,
        },
        new CarDefinition
        {
            carName = "Thunderbolt", style = CarBodyStyle.Muscle, engine = 3.5f, maxSpeed = 3f, control = 1.75f, price = 1500,
            colors = [C("#1D3F8F"), C("#B01B1B"), C("#111111"), C("#E8E0C8")],
            mass = 1550, maxEngineTorque = 620, maximumSpeed = 235, brakeTorque = 4200,
        },
        new CarDefinition
        {
            carName = "Ridgeback", style = CarBodyStyle.Pickup, engine = 3f, maxSpeed = 2f, control = 2f, price = 2200,
            colors = [C("#5E6B3A"), C("#C8C8C8"), C("#8C2A1C")],
            mass = 1800, maxEngineTorque = 560, maximumSpeed = 190, brakeTorque = 4600,
        },
        new CarDefinition
        {
            carName = "Dust Devil", style = CarBodyStyle.Rally, engine = 3f, maxSpeed = 2.75f, control = 3.5f, price = 3200,
            colors = [C("#F4F4F4"), C("#0F5FB0"), C("#E5B800"), C("#D2381F"), C("#202020"), C("#11A39A")],
            mass = 1200, maxEngineTorque = 560, maximumSpeed = 225, brakeTorque = 4800,
        },
        new CarDefinition
        {
            carName = "Apex F1", style = CarBodyStyle.OpenWheel, engine = 4f, maxSpeed = 4f, control = 4f, price = 5000,
            colors = [C("#C8102E"), C("#00A19C"), C("#FF8000")],
            mass = 750, maxEngineTorque = 700, maximumSpeed = 280, brakeTorque = 5400,
        },
    ];

    /// <summary>The car at an index; out of range falls back to the first car.</summary>
    public static CarDefinition Get(int index) => index >= 0 && index < All.Count ? All[index] : All[0];
}
