using LapRacer.Net;

namespace LapRacer.Game.Online;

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

    /// <summary>
    /// True when the page answered with a success code. On this computer a refused connection is asked again until
    /// the timeout: the local server, started a moment ago, may not listen yet.
    /// </summary>
    public static async Task<bool> Probe(NetSettings settings)
    {
        var deadline = DateTime.UtcNow + Timeout;
        using var http = new HttpClient { Timeout = Timeout };
        while (true)
        {
            try
            {
                using var response = await http.GetAsync(HealthUrl(settings)).ConfigureAwait(false);
                return response.IsSuccessStatusCode;
            }
            catch (HttpRequestException e) when (e.InnerException is System.Net.Sockets.SocketException { SocketErrorCode: System.Net.Sockets.SocketError.ConnectionRefused }
                                                 && settings.IsDefaultAddress && DateTime.UtcNow + RetryDelay < deadline)
            {
                await Task.Delay(RetryDelay).ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or UriFormatException or InvalidOperationException)
            {
                return false;
            }
        }
    }

    static readonly TimeSpan RetryDelay = TimeSpan.FromMilliseconds(250);
}
