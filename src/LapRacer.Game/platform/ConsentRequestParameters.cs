namespace LapRacer.Game.Platform;

/// <summary>What a consent update asks for; the game sends the defaults.</summary>
public sealed record ConsentRequestParameters
{
    /// <summary>Marks the user as under the age of consent.</summary>
    public bool TagForUnderAgeOfConsent { get; init; }
}
