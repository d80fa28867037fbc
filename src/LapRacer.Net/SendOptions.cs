namespace LapRacer.Net;

/// <summary>Delivery of a raised event: reliable (re-sent until it arrives, in order) or not.</summary>
public readonly record struct SendOptions(bool Reliability)
{
    public static SendOptions SendReliable => new(true);
    public static SendOptions SendUnreliable => new(false);
}
