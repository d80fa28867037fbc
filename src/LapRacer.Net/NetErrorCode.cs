namespace LapRacer.Net;

/// <summary>Return codes of failed room operations.</summary>
public static class NetErrorCode
{
    public const short GameFull = 1;
    public const short GameClosed = 2;
    public const short GameDoesNotExist = 3;
    public const short GameIdAlreadyExists = 4;
    public const short NoRandomMatchFound = 5;
    public const short InvalidOperation = 6;
    public const short ServerUnavailable = 7;
    /// <summary>A rejoin found no kept slot for its secret: expired, left on purpose, or never this player's.</summary>
    public const short SlotGone = 8;
}
