using LapRacer.Net.Tests.Cluster;
using LapRacer.Server.Cluster;
using Xunit.Abstractions;

namespace LapRacer.Net.Tests.Hostile;

/// <summary>A real node whose Redis hangs or goes away while an honest room races on it.</summary>
public class DirectoryOutageTests(ITestOutputHelper output)
{
    const string Unavailable = "The room directory is unavailable; try again in a moment.";

    [RedisTheory]
    [InlineData("hung")] // stopped: the connection stays open and nothing answers
    [InlineData("gone")] // killed: nothing listens
    public void While_redis_is_away_rooms_play_on_refusals_tell_the_truth_and_the_rooms_come_back(string fault)
    {
        var redis = RedisServerProcess.Start();
        int redisPort = redis.Port;
        RedisServerProcess? back = null;
        try
        {
            using var node = ServerNodeProcess.Start("node1", redis.Address);
            using var room = new HonestRoomOnNode(node.Port, "Room1000");
            var stranger = room.Connect("Stranger");
            room.Play(TimeSpan.FromSeconds(1));
            room.ResetTimes();

            if (fault == "hung") redis.Freeze();
            else redis.Dispose();
            var outage = DateTime.UtcNow;

            // What needs the directory is refused, saying why; joining a room the node hosts needs none.
            var heard = new List<string>();
            stranger.CreateRoomFailed += (_, text) => heard.Add("create: " + text);
            stranger.JoinRoomFailed += (_, text) => heard.Add("join: " + text);
            stranger.JoinRandomFailed += (_, text) => heard.Add("random: " + text);
            Assert.True(stranger.CreateRoom("Room2000", new RoomOptions()));
            room.Until(() => heard.Count == 1, "the new room is refused");
            Assert.True(stranger.JoinRoom("Room3000"));
            room.Until(() => heard.Count == 2, "the join by name is refused");
            Assert.True(stranger.JoinRandomRoom());
            room.Until(() => heard.Count == 3, "the random join is refused");
            Assert.Equal(["create: " + Unavailable, "join: " + Unavailable, "random: " + Unavailable], heard);
            room.AdmitsNewcomer("Newcomer");
            room.Play(TimeSpan.FromSeconds(8) - (DateTime.UtcNow - outage));

            output.WriteLine($"Redis {fault} for 8 s: {room.Summary}; node {node.ResidentMegabytes:F0} MB, log {node.OutputChars} chars");
            Assert.Equal(0, room.Lost);
            Assert.InRange(room.RelayMs(99), 0, HostileBounds.RelayP99Ms);
            Assert.InRange(node.OutputChars, 0, HostileBounds.LogChars);
            Assert.False(node.HasExited);

            // Redis is back (empty when it was killed): the node writes its rooms back and new rooms work again.
            if (fault == "hung") redis.Thaw();
            else back = RedisServerProcess.Start(redisPort);
            using var observer = new RedisRoomDirectory($"127.0.0.1:{redisPort}", _ => { });
            room.Until(() => observer.FindRoomAsync("eu", "Room1000").Result?.NodeId == "node1", "the node's room is back in the directory");
            bool made = false;
            stranger.JoinedRoom += () => made = true;
            Assert.True(stranger.CreateRoom("Room2000", new RoomOptions()));
            room.Until(() => made || heard.Count > 3, "the new room is made");
            Assert.Equal(3, heard.Count);
        }
        finally
        {
            redis.Dispose();
            back?.Dispose();
        }
    }
}
