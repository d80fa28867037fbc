namespace LapRacer.Game;

/// <summary>How a review-flow request ended.</summary>
public enum ReviewErrorCode { NoError, PlayStoreNotFound, ErrorRequestingFlow, ErrorLaunchingFlow }
