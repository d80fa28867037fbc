using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using LapRacer.Game.Online;
using LapRacer.Game.Replays;
using LapRacer.Net;

namespace LapRacer.Game.TimeTrial;

/// <summary>One time on a track's leaderboard.</summary>
public sealed record LeaderboardRow(string Player, int RaceSteps);

/// <summary>A track's top times and the asking player's rank (null without a time there).</summary>
public sealed record LeaderboardPage(int Track, IReadOnlyList<LeaderboardRow> Top, int? Rank);

/// <summary>Why the leaderboard gave no answer, in words a player understands.</summary>
public sealed class LeaderboardException(string message) : Exception(message);

/// <summary>
/// The leaderboard of the room server the game plays online on (its health page's routes): this computer's own
/// server unless the player chose another. Every call runs off the frame; its task fails with a
/// <see cref="LeaderboardException"/> that says why. Answers are read as untrusted.
/// </summary>
public sealed class LeaderboardClient(NetSettings server)
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    // The server this computer starts may take a few seconds to listen.
    static readonly TimeSpan StartingServer = TimeSpan.FromSeconds(20);
    const int MaxAnswerBytes = 256 * 1024;

    /// <summary>The configured server, started first when it is this computer's and not running yet.</summary>
    public static LeaderboardClient ForThisGame()
    {
        var settings = new NetSettings();
        OnlineServerSetting.Apply(settings);
        if (settings.IsDefaultAddress) NetClient.Instance.Settings.StartLocalServer?.Invoke(settings.Port);
        return new LeaderboardClient(settings);
    }

    Uri Url(string pathAndQuery)
        => new(new UriBuilder("http", server.IsDefaultAddress ? IPAddress.Loopback.ToString() : server.Host, server.Port).Uri, pathAndQuery);

    /// <summary>Sends a finished time trial; the answer is the player's rank on its track once the server has proven it.</summary>
    public async Task<int> Submit(ReplayFile replay)
    {
        var body = ReplayCodec.Write(replay);
        using var json = await Ask(() => new HttpRequestMessage(HttpMethod.Post, Url("leaderboard")) { Content = new ByteArrayContent(body) });
        return json.RootElement.TryGetProperty("rank", out var r) && r.TryGetInt32(out int rank) && rank > 0 ? rank : throw Unreadable();
    }

    public async Task<LeaderboardPage> Page(int track, string player)
    {
        using var json = await Ask(() => new HttpRequestMessage(HttpMethod.Get, Url($"leaderboard/{track}?player={Uri.EscapeDataString(player)}")));
        var root = json.RootElement;
        if (!root.TryGetProperty("top", out var top) || top.ValueKind != JsonValueKind.Array) throw Unreadable();
        var rows = new List<LeaderboardRow>();
        foreach (var e in top.EnumerateArray().Take(100))
        {
            if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("player", out var p) || p.ValueKind != JsonValueKind.String
                || !e.TryGetProperty("steps", out var s) || !s.TryGetInt32(out int steps) || steps <= 0) throw Unreadable();
            rows.Add(new LeaderboardRow(p.GetString()!, steps));
        }
        int? rank = root.TryGetProperty("rank", out var r) && r.TryGetInt32(out int n) && n > 0 ? n : null;
        return new LeaderboardPage(track, rows, rank);
    }

    /// <summary>The replay of a player's best on the track, to race as a ghost.</summary>
    public async Task<ReplayFile> Ghost(int track, string player)
    {
        var bytes = await Send(() => new HttpRequestMessage(HttpMethod.Get, Url($"leaderboard/{track}/ghost?player={Uri.EscapeDataString(player)}")));
        ReplayFile replay;
        try { replay = ReplayCodec.Read(bytes); }
        catch (ReplayFormatException e) { throw new LeaderboardException("That ghost cannot be raced: " + e.Message); }
        if (replay.Map != track || replay.Drivers.Count != 1 || !replay.Drivers[0].Finished(replay.Laps))
            throw new LeaderboardException("That ghost is not a finished time trial of this track.");
        return replay;
    }

    async Task<JsonDocument> Ask(Func<HttpRequestMessage> request)
    {
        var bytes = await Send(request);
        try { return JsonDocument.Parse(bytes); }
        catch (JsonException) { throw Unreadable(); }
    }

    async Task<byte[]> Send(Func<HttpRequestMessage> request)
    {
        using var http = new HttpClient { Timeout = Patience, MaxResponseContentBufferSize = MaxAnswerBytes };
        var startedBy = DateTime.UtcNow + StartingServer;
        while (true)
        {
            try
            {
                using var message = request();
                using var answer = await http.SendAsync(message).ConfigureAwait(false);
                var bytes = await answer.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
                if (answer.IsSuccessStatusCode) return bytes;
                throw new LeaderboardException(Refusal(bytes, (int)answer.StatusCode));
            }
            catch (HttpRequestException e) when (e.InnerException is SocketException { SocketErrorCode: SocketError.ConnectionRefused }
                                                 && server.IsDefaultAddress && DateTime.UtcNow < startedBy)
            {
                await Task.Delay(500).ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException or InvalidOperationException)
            {
                throw new LeaderboardException(server.IsDefaultAddress
                    ? "The leaderboard server on this computer does not answer."
                    : $"The leaderboard server {server.Host} does not answer.");
            }
        }
    }

    // The server's own reason when it gives one (a refused time says why), else what the status means.
    static string Refusal(byte[] body, int status)
    {
        try
        {
            using var json = JsonDocument.Parse(body);
            if (json.RootElement.ValueKind == JsonValueKind.Object && json.RootElement.TryGetProperty("error", out var e) && e.ValueKind == JsonValueKind.String
                && e.GetString() is { Length: > 0 } reason)
                return DisplayText(reason);
        }
        catch (JsonException) { }
        return status == 404 ? "That time is no longer on the leaderboard." : $"The leaderboard server answered {status}.";
    }

    // A stranger's text on screen: one line, no control characters, not a page long.
    static string DisplayText(string s)
    {
        var clean = new string(s.Where(c => !char.IsControl(c)).Take(200).ToArray()).Trim();
        return clean == "no such time" ? "That time is no longer on the leaderboard." : clean;
    }

    static LeaderboardException Unreadable() => new("The leaderboard server's answer cannot be read.");
}
