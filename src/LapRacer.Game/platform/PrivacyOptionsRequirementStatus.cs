namespace LapRacer.Game.Platform;

/// <summary>Whether the game must offer a way back to the privacy options.</summary>
public enum PrivacyOptionsRequirementStatus { Unknown, NotRequired, Required }
