namespace LapRacer.Game.Menus;

/// <summary>What the garage shows of one car. The ratings are for display only; the car model drives by its own tuning.</summary>
public class Car
{
    public string carName = "";
    public float engine;
    public float maxSpeed;
    public float control;
    public int price;
}
