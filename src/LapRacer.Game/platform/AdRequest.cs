namespace LapRacer.Game.Platform;

/// <summary>A first-network ad request; every one the game makes carries the same keyword.</summary>
public sealed record AdRequest(string Keyword);
