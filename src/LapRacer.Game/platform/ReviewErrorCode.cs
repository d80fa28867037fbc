namespace LapRacer.Game.Platform;

/// <summary>How a review-flow request ended.</summary>
public enum ReviewErrorCode { NoError, PlayStoreNotFound, ErrorRequestingFlow, ErrorLaunchingFlow }
