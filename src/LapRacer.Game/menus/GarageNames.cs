namespace LapRacer.Game.Menus;

/// <summary>The names of the garage panel's widgets, shared by its builder and the tests.</summary>
public static class GarageNames
{
    public const string CarNameText = "CarNameText";
    public const string CarNumberText = "CarNumberText";
    public const string PriceObject = "PriceObject";
    public const string CarPriceText = "CarPriceText";
    public const string BuyCarButton = "BuyCarButton";
    public const string SelectCarButton = "SelectCarButton";
    /// <summary>The paint buttons are this and their index: "ColorButton0", "ColorButton1"…</summary>
    public const string ColorButton = "ColorButton";
    /// <summary>A paint button's children: the chosen mark and the light rim round the swatch.</summary>
    public const string Ring = "Ring", Rim = "Rim";
    public const string PreviousCarButton = "PreviousCarButton";
    public const string NextCarButton = "NextCarButton";
    public const string FreeCoinsButton = "FreeCoinsButton";
    public const string GarageBackButton = "GarageBackButton";
}
