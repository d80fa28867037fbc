using LiteNetLib;
using LapRacer.Engine;

namespace LapRacer.Net;

/// <summary>
/// The network library's own messages in our log, one plain line each: left to itself it prints them to the
/// console with stack traces. A bind that fails is expected (another game on this computer holds the port) and
/// is said by whoever tried it, in its own words.
/// </summary>
public sealed class NetLibraryLog : INetLogger
{
    public static void Install()
    {
        if (NetDebug.Logger is not NetLibraryLog) NetDebug.Logger = new NetLibraryLog();
    }

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        string text = args.Length == 0 ? str : string.Format(System.Globalization.CultureInfo.InvariantCulture, str, args);
        if (text.Contains("Bind exception", StringComparison.Ordinal)) return;
        string line = "Network: " + text.Split('\n')[0].Trim();
        if (level == NetLogLevel.Error) Log.Warning(line);
        else Log.Info(line);
    }
}
