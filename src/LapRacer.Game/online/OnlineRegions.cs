namespace LapRacer.Game.Online;

/// <summary>The service's regions, by the index the region control passes, with the names players read.</summary>
public static class OnlineRegions
{
    public static readonly string[] Codes = ["asia", "eu", "in", "ru", "us"];
    public static readonly string[] Labels = ["Asia", "Europe", "India", "Russia", "USA"];
}
