/*
 * Numbers the layers; each value is both an index into names and a bit position in masks.
 */
namespace LapRacer.Engine;

/// <summary>The physics layers objects are put on.</summary>
public static class Layers
{
    public const int Default = 0, Road = 1, Car = 2, Wall = 3, Trigger = 4, Pickup = 5, FinishedCar = 6;
    static readonly string[] names = ["Default", "Road", "Car", "Wall", "Trigger", "Pickup", "FinishedCar"];

    public static int NameToLayer(string name) => Array.IndexOf(names, name);
    public static string LayerToName(int layer) => layer >= 0 && layer < names.Length ? names[layer] : "";
    /// <summary>
    /// Mask(Road, Wall) gives 1&lt;&lt;1 | 1&lt;&lt;3 = 10; no layers give 0.
    /// </summary>
    public static int Mask(params int[] layers) => layers.Aggregate(0, (m, l) => m | 1 << l);
    public const int All = ~0;
}
