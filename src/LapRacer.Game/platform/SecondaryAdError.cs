namespace LapRacer.Game.Platform;

/// <summary>The second network's failure kinds, reported with a message.</summary>
public enum SecondaryAdError { InternalError, NotInitialized, NoFill, NotReady, ShowFailed }
