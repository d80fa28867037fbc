namespace LapRacer.Server;

/// <summary>A listener's UDP port is held by another program; the message names the port.</summary>
public sealed class PortInUseException(string message) : InvalidOperationException(message);
