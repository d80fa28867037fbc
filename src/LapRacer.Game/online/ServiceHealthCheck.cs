using System.Net.Http;
using LapRacer.Net;

namespace LapRacer.Game;

/// <summary>
/// The lobby's connection check: one GET to the configured room server's health page. It asks the service the
/// player is about to use rather than some public site, so a player on a LAN with no internet is not warned.
/// </summary>
public static class ServiceHealthCheck
{
    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);

    public static string HealthUrl(NetSettings settings)
    {
        var host = settings.Host == NetSettings.DefaultHost ? "127.0.0.1" : settings.Host;
        return new UriBuilder("http", host, settings.Port, "health").Uri.ToString();
    }

    /// <summary>True when the page answered with a success code.</summary>
    public static async Task<bool> Probe(NetSettings settings)
    {
        try
        {
            using var http = new HttpClient { Timeout = Timeout };
            using var response = await http.GetAsync(HealthUrl(settings)).ConfigureAwait(false);
            return response.IsSuccessStatusCode;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or UriFormatException or InvalidOperationException)
        {
            return false;
        }
    }
}
