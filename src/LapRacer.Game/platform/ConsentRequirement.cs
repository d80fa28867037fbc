namespace LapRacer.Game.Platform;

/// <summary>Whether the desktop consent service asks: on the first run then remembered, every run, or never.</summary>
public enum ConsentRequirement { Remembered, Always, Never }
