namespace LapRacer.Net;

/// <summary>Receives the latest state a remote owner sent for its object.</summary>
public delegate void NetStateHandler(NetView view, ReadOnlySpan<byte> state);
