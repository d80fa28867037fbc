namespace LapRacer.Game.Platform;

/// <summary>The store's permission to launch one review flow.</summary>
public sealed class ReviewTicket;
