using System.Net;
using System.Net.Sockets;
using LapRacer.Net.Protocol;

namespace LapRacer.Net;

/// <summary>The service settings a connect uses.</summary>
public sealed class NetSettings
{
    public const string DefaultHost = "localhost";

    public string AppId { get; set; } = ProtocolInfo.AppId;
    public string FixedRegion { get; set; } = "asia";
    public string Host { get; set; } = DefaultHost;
    public int Port { get; set; } = ProtocolInfo.DefaultPort;

    /// <summary>
    /// Starts a room server on this machine on the given port, used when <see cref="Host"/> is the default (this
    /// machine): the game registers it (the client library cannot see the server). The desktop game starts it as a
    /// background process of its own executable, so the rooms outlive the window that started them. It returns
    /// false when no server could be started.
    /// </summary>
    public Func<int, bool>? StartLocalServer { get; set; }

    public bool IsDefaultAddress => Host == DefaultHost;

    /// <summary>
    /// Where LAN discovery requests go, "address" or "address:port" (the default port when none is given): the
    /// desktop game sends them to the LAN's broadcast address, tests to loopback or to a network of their own.
    /// Null turns discovery off.
    /// </summary>
    public string? LanDiscovery { get; set; }

    /// <summary>The end point of <see cref="LanDiscovery"/>; null when it is off or not an IPv4 address.</summary>
    public IPEndPoint? LanDiscoveryTarget()
    {
        if (LanDiscovery is not { } text) return null;
        return IPEndPoint.TryParse(text.Trim(), out var target) && target.AddressFamily == AddressFamily.InterNetwork
            ? new IPEndPoint(target.Address, target.Port == 0 ? ProtocolInfo.DefaultPort : target.Port)
            : null;
    }

    /// <summary>Reads "host:port" or "host"; false when it cannot be read.</summary>
    public bool TrySetServer(string address)
    {
        var s = address.Trim();
        int colon = s.LastIndexOf(':');
        if (colon > 0 && s.IndexOf(':') == colon)
        {
            if (!int.TryParse(s[(colon + 1)..], out int port) || port is < 1 or > 65535) return false;
            Host = s[..colon];
            Port = port;
            return true;
        }
        if (s.Length == 0) return false;
        Host = s;
        return true;
    }
}
