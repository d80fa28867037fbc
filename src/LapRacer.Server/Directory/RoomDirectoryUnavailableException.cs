namespace LapRacer.Server.Directory;

/// <summary>The room directory did not answer in time; the question may be asked again in a moment.</summary>
public sealed class RoomDirectoryUnavailableException(string message, Exception? inner = null) : Exception(message, inner);
