/*
 * Checks how the server address is chosen and which typed addresses are kept. One test stores an
 * entry, optionally sets the command-line option, and lets Apply write the result into
 * NetSettings; the other calls Store and reads the preference back. Both go through
 * PreferenceStore under the same key, with a TestHost around them.
 */
using LapRacer.Engine;
using LapRacer.Game.Online;
using LapRacer.Game.Platform;
using LapRacer.Net;
using LapRacer.Net.Protocol;

namespace LapRacer.Game.Tests.Online;

/// <summary>Which server the Online card connects to: the --server option, the stored entry, or this computer.</summary>
public class OnlineServerSettingTests : IDisposable
{
    readonly TestHost t = new();

    public void Dispose() => t.Dispose();

    [Theory]
    [InlineData(null, "", "localhost", ProtocolInfo.DefaultPort)]
    [InlineData(null, "192.168.1.20", "192.168.1.20", ProtocolInfo.DefaultPort)]
    [InlineData(null, " race.example.org:4000 ", "race.example.org", 4000)]
    [InlineData("10.0.0.5:5000", "192.168.1.20:4000", "10.0.0.5", 5000)]
    public void The_option_wins_over_the_stored_entry_and_nothing_set_means_this_computer(string? option, string stored, string host, int port)
    {
        // The option reaches Apply through the platform, so it has to be installed before Apply
        // runs.
        if (option is not null) t.UsePlatform(TestHost.QuietAds, new GameOptions { Server = option });
        PreferenceStore.SetString(OnlineServerSetting.PrefKey, stored);
        // No row expects these values, so an Apply that left the settings untouched would fail.
        var settings = new NetSettings { Host = "elsewhere", Port = 1 };
        OnlineServerSetting.Apply(settings);
        Assert.Equal((host, port), (settings.Host, settings.Port));
        Assert.Equal(host == "localhost", settings.IsDefaultAddress);
    }

    [Theory]
    [InlineData("lan-box:27650", true)]
    [InlineData("", true)]
    [InlineData("host:port", false)]
    [InlineData("host:0", false)]
    [InlineData("host:99999", false)]
    public void Only_an_address_that_can_be_read_is_stored(string address, bool stored)
    {
        // A known earlier entry shows that a refused address leaves the old one in place, while an
        // empty one is accepted and replaces it.
        PreferenceStore.SetString(OnlineServerSetting.PrefKey, "kept:1234");
        Assert.Equal(stored, OnlineServerSetting.Store(address));
        Assert.Equal(stored ? address : "kept:1234", PreferenceStore.GetString(OnlineServerSetting.PrefKey));
    }
}
