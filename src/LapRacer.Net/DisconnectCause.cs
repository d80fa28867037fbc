namespace LapRacer.Net;

public enum DisconnectCause
{
    None,
    /// <summary>Nothing answered at the address, or the connection could not be made.</summary>
    ExceptionOnConnect,
    DisconnectByClientLogic,
    DisconnectByServerLogic,
    /// <summary>The server speaks another protocol version; see <see cref="NetClient.DisconnectMessage"/>.</summary>
    ProtocolVersionMismatch,
    /// <summary>The server refused the connection (wrong region, full, bad hand-shake).</summary>
    ConnectionRefused,
    ServerTimeout,
}
