using LapRacer.Engine;
using LapRacer.Game.Platform;
using LapRacer.Net;
using LapRacer.Net.Protocol;

namespace LapRacer.Game.Online;

/// <summary>
/// Which room server the game plays on: the executable's --server option for this run, else the address stored
/// from the mode panel's server field, else this computer on the fixed port (where the game starts its own
/// server when none answers).
/// </summary>
public static class OnlineServerSetting
{
    public const string PrefKey = "OnlineServer";
    /// <summary>The address in use now, as the player wrote it; empty for this computer.</summary>
    public static string Current => PlatformServices.Current.Options.Server ?? PreferenceStore.GetString(PrefKey);

    public static bool IsValid(string address) => address.Trim() == "" || new NetSettings().TrySetServer(address);

    public static void Apply(NetSettings settings)
    {
        settings.Host = NetSettings.DefaultHost;
        settings.Port = ProtocolInfo.DefaultPort;
        settings.LanDiscovery = PlatformServices.Current.Options.LanDiscovery;
        var address = Current;
        if (address.Trim() != "" && !settings.TrySetServer(address)) Log.Error($"The server address '{address}' cannot be read; playing on this computer.");
    }

    /// <summary>Stores the mode panel's entry; false, storing nothing, when it cannot be read.</summary>
    public static bool Store(string address)
    {
        if (!IsValid(address)) return false;
        PreferenceStore.SetString(PrefKey, address.Trim());
        return true;
    }
}
