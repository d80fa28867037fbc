namespace LapRacer.Game.Replays;

/// <summary>A replay file that cannot be played: damaged, too large, impossible, or from another simulation.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);
