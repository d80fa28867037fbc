namespace LapRacer.Net;

/// <summary>A raised event as delivered: its code, payload and the actor number the server saw send it.</summary>
public sealed record NetEvent(byte Code, object? CustomData, int Sender);
