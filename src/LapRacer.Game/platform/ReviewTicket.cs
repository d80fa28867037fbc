namespace LapRacer.Game;

/// <summary>The store's permission to launch one review flow.</summary>
public sealed class ReviewTicket;
