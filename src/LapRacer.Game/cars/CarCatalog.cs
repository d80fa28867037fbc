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
            CarName = "Pocket Rocket", Style = CarBodyStyle.Hatchback, Engine = 1.5f, MaxSpeed = 1.5f, Control = 3f, Price = 0,
            Colors = [C("#D8262E"), C("#F2F2F2"), C("#2C62C9"), C("#F3C623")],
            Mass = 1050, MaxEngineTorque = 390, MaximumSpeed = 170, BrakeTorque = 3400,
        },
        new CarDefinition
        {
            CarName = "Stinger GT", Style = CarBodyStyle.Coupe, Engine = 2.5f, MaxSpeed = 2.75f, Control = 2.75f, Price = 800,
            Colors = [C("#F07818"), C("#1C1C22"), C("#B9C2CC"), C("#1E8F5A"), C("#7A2BC4")],
            Mass = 1250, MaxEngineTorque = 470, MaximumSpeed = 215, BrakeTorque = 4000,
        },
        new CarDefinition
        {
            CarName = "Thunderbolt", Style = CarBodyStyle.Muscle, Engine = 3.5f, MaxSpeed = 3f, Control = 1.75f, Price = 1500,
            Colors = [C("#1D3F8F"), C("#B01B1B"), C("#111111"), C("#E8E0C8")],
            Mass = 1550, MaxEngineTorque = 620, MaximumSpeed = 235, BrakeTorque = 4200,
        },
        new CarDefinition
        {
            CarName = "Ridgeback", Style = CarBodyStyle.Pickup, Engine = 3f, MaxSpeed = 2f, Control = 2f, Price = 2200,
            Colors = [C("#5E6B3A"), C("#C8C8C8"), C("#8C2A1C")],
            Mass = 1800, MaxEngineTorque = 560, MaximumSpeed = 190, BrakeTorque = 4600,
        },
        new CarDefinition
        {
            CarName = "Dust Devil", Style = CarBodyStyle.Rally, Engine = 3f, MaxSpeed = 2.75f, Control = 3.5f, Price = 3200,
            Colors = [C("#F4F4F4"), C("#0F5FB0"), C("#E5B800"), C("#D2381F"), C("#202020"), C("#11A39A")],
            Mass = 1200, MaxEngineTorque = 560, MaximumSpeed = 225, BrakeTorque = 4800,
        },
        new CarDefinition
        {
            CarName = "Apex F1", Style = CarBodyStyle.OpenWheel, Engine = 4f, MaxSpeed = 4f, Control = 4f, Price = 5000,
            Colors = [C("#C8102E"), C("#00A19C"), C("#FF8000")],
            Mass = 750, MaxEngineTorque = 700, MaximumSpeed = 280, BrakeTorque = 5400,
        },
    ];

    /// <summary>The car at an index; out of range falls back to the first car.</summary>
    public static CarDefinition Get(int index) => index >= 0 && index < All.Count ? All[index] : All[0];
}
