using LapRacer.Game.Replays;
using LapRacer.Net.Tests.Hostile;
using LapRacer.Tests.Shared;
using StackExchange.Redis;
using Xunit.Abstractions;

namespace LapRacer.Net.Tests.Cluster;

/// <summary>
/// Cluster nodes run by the game's executable (`LapRacer server`) prove time trials with the game's simulation
/// and keep them in the cluster's Redis: every node ranks the same board, and a flood of submissions leaves the
/// node's races as they were.
/// </summary>
public class ClusterLeaderboardTests(ITestOutputHelper output)
{
    static readonly Lazy<ReplayFile> race = new(() => AiTimeTrial.Record("Ada"));

    static HttpClient Http(ServerNodeProcess node) => new() { BaseAddress = new Uri($"http://127.0.0.1:{node.Port}/"), Timeout = TimeSpan.FromMinutes(2) };

    static async Task<(int status, string body)> Submit(HttpClient http, byte[] replay)
    {
        using var answer = await http.PostAsync("leaderboard", new ByteArrayContent(replay));
        return ((int)answer.StatusCode, await answer.Content.ReadAsStringAsync());
    }

    [RedisFact]
    public async Task Two_nodes_prove_times_into_one_board_that_both_rank()
    {
        var replay = race.Value;
        int steps = replay.Drivers[0].RaceSteps;
        using var redis = RedisServerProcess.Start();
        using var north = ServerNodeProcess.StartWithLeaderboard("north", redis.Address);
        using var south = ServerNodeProcess.StartWithLeaderboard("south", redis.Address);
        using var toNorth = Http(north);
        using var toSouth = Http(south);

        Assert.Equal((200, $"{{\"track\":0,\"player\":\"Ada\",\"steps\":{steps},\"rank\":1}}"), await Submit(toNorth, ReplayCodec.Write(replay)));
        // The same drive under another name, sent to the other node: an equal time ranks beside it, after it.
        var bo = ReplayCodec.Write(replay with { PlayerName = "Bo" });
        Assert.Equal((200, $"{{\"track\":0,\"player\":\"Bo\",\"steps\":{steps},\"rank\":1}}"), await Submit(toSouth, bo));
        var tampered = replay with { Drivers = [replay.Drivers[0] with { LapSteps = [.. replay.Drivers[0].LapSteps.SkipLast(1), replay.Drivers[0].LapSteps[^1] - 25] }] };
        var (status, reason) = await Submit(toSouth, ReplayCodec.Write(tampered with { PlayerName = "Cy" }));
        Assert.Equal(422, status);
        Assert.Contains("The replay claims", reason);

        foreach (var http in new[] { toNorth, toSouth })
        {
            Assert.Equal($"{{\"track\":0,\"top\":[{{\"player\":\"Ada\",\"steps\":{steps}}},{{\"player\":\"Bo\",\"steps\":{steps}}}],\"rank\":1}}",
                await http.GetStringAsync("leaderboard/0?player=Bo"));
            Assert.Equal(bo, await http.GetByteArrayAsync("leaderboard/0/ghost?player=Bo"));
        }
        // Kept where every node finds it: the sorted set of the track and its replays.
        using var look = await ConnectionMultiplexer.ConnectAsync(redis.Address);
        Assert.Equal(2, await look.GetDatabase().SortedSetLengthAsync("lapracer:board:0"));
        Assert.Equal(2, await look.GetDatabase().HashLengthAsync("lapracer:board:0:replays"));
    }

    [RedisFact]
    public void A_flood_of_submissions_is_proven_in_turn_or_turned_away_while_a_race_on_the_node_plays_on()
    {
        var replay = ReplayCodec.Write(race.Value);
        using var redis = RedisServerProcess.Start();
        using var node = ServerNodeProcess.StartWithLeaderboard("busy", redis.Address);
        using var room = new HonestRoomOnNode(node.Port, "Room1000");
        room.Play(TimeSpan.FromSeconds(1));
        room.ResetTimes();

        // Two hundred players' times at once, as many as the page takes at a time, each a real replay to drive.
        using var http = Http(node);
        var answers = Enumerable.Range(0, 200).Select(i => Submit(http, i % 2 == 0 ? replay : [.. replay[..^40], .. new byte[40]])).ToArray();
        var all = Task.WhenAll(answers);
        room.Play(TimeSpan.FromSeconds(1));
        room.AdmitsNewcomer("Newcomer");
        room.Until(() => all.IsCompleted, "every submission is answered", seconds: 240);
        Assert.True(all.IsCompletedSuccessfully, all.Exception?.ToString());
        int lost = room.Lost;
        double p99 = room.RelayMs(99);
        var results = all.Result;
        int proven = results.Count(r => r.status == 200), busy = results.Count(r => r.status == 422 && r.body.Contains("busy"));
        output.WriteLine($"200 submissions: {proven} proven, {busy} turned away busy, {results.Length - proven - busy} refused otherwise; room: {room.Summary}; log {node.OutputChars} chars");

        Assert.Equal(0, lost);
        Assert.InRange(p99, 0, HostileBounds.RelayP99Ms);
        Assert.InRange(busy, 1, 199);
        Assert.InRange(proven, 1, 100);
        Assert.All(results, r => Assert.Contains(r.status, new[] { 200, 422 }));
        Assert.InRange(node.OutputChars, 0, HostileBounds.LogChars);
        // Once the queue has drained the node proves a time again at once.
        Assert.Equal(200, Submit(http, replay).GetAwaiter().GetResult().status);
    }
}
