namespace LapRacer.Game.Platform;

/// <summary>How a second-network ad ended: watched to the end, or skipped.</summary>
public enum ShowCompletionState { Completed, Skipped }
