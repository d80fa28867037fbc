using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;

namespace LapRacer.Server;

/// <summary>
/// The leaderboard over HTTP: POST /leaderboard with a time trial's replay as the body answers 200 with the track,
/// player, time in steps and rank once the time is proven, or 422 with the reason; GET /leaderboard/{track}?player=
/// gives the top times and that player's rank; GET /leaderboard/{track}/ghost?player= the replay of their best.
/// </summary>
static class LeaderboardRoutes
{
    public static void Map(WebApplication app, LeaderboardService board)
    {
        app.MapPost("/leaderboard", async (HttpContext context) =>
        {
            // The page's own bodies are tiny; a replay may be up to the board's cap, and no more is read.
            if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size) size.MaxRequestBodySize = board.MaxReplayBytes + 1;
            byte[] replay;
            try { replay = await ReadBody(context.Request, board.MaxReplayBytes + 1); }
            catch (BadHttpRequestException) { return Json(413, $"{{\"error\":{Quote($"A replay is at most {board.MaxReplayBytes / 1024} KB.")}}}"); }
            var verdict = await board.Submit(replay);
            if (!verdict.Accepted) return Json(422, $"{{\"error\":{Quote(verdict.Reason)}}}");
            int rank = board.RankOf(verdict.Track, verdict.Player) ?? 0;
            return Json(200, $"{{\"track\":{verdict.Track},\"player\":{Quote(verdict.Player)},\"steps\":{verdict.RaceSteps},\"rank\":{rank}}}");
        });
        app.MapGet("/leaderboard/{track:int}", (int track, string? player) =>
        {
            var rows = string.Join(",", board.Top(track).Select(e => $"{{\"player\":{Quote(e.Player)},\"steps\":{e.RaceSteps}}}"));
            var rank = player is null ? null : board.RankOf(track, player);
            return Json(200, $"{{\"track\":{track},\"top\":[{rows}],\"rank\":{(rank is int r ? r.ToString(CultureInfo.InvariantCulture) : "null")}}}");
        });
        app.MapGet("/leaderboard/{track:int}/ghost", (int track, string player) =>
            board.Ghost(track, player) is { } replay ? Results.Bytes(replay, "application/octet-stream") : Json(404, "{\"error\":\"no such time\"}"));
    }

    /// <summary>A node without a verifier says so instead of an unexplained 404.</summary>
    public static void MapNone(WebApplication app)
    {
        const string none = "{\"error\":\"This server does not check times.\"}";
        app.MapPost("/leaderboard", () => Json(501, none));
        app.MapGet("/leaderboard/{track:int}", () => Json(501, none));
        app.MapGet("/leaderboard/{track:int}/ghost", () => Json(501, none));
    }

    static async Task<byte[]> ReadBody(HttpRequest request, int cap)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int n;
        while ((n = await request.Body.ReadAsync(chunk)) > 0)
        {
            buffer.Write(chunk, 0, n);
            if (buffer.Length > cap) break;
        }
        return buffer.ToArray();
    }

    static IResult Json(int status, string body) => Results.Text(body, "application/json", Encoding.UTF8, status);

    static string Quote(string s)
    {
        var b = new StringBuilder("\"");
        foreach (char c in s)
            b.Append(c switch
            {
                '"' => "\\\"",
                '\\' => "\\\\",
                < ' ' => $"\\u{(int)c:x4}",
                _ => c.ToString(),
            });
        return b.Append('"').ToString();
    }
}
