using System.Diagnostics;
using System.Globalization;
using LapRacer.Game.Tracks;
using Xunit.Abstractions;

namespace LapRacer.Game.Tests.Online;

/// <summary>
/// Three room servers on a LAN of the test's own (network namespaces on one bridge), each with a room open, and a
/// player's game on a fourth host: its online options list the room of the server it plays on as the region's and
/// the other two, found by a broadcast on that LAN only, with the server each is on; Join on a LAN row takes the
/// player into that room on its own server.
/// </summary>
public sealed class LanRoomListTests(ITestOutputHelper output) : IDisposable
{
    const int Port = 27650;
    static readonly TimeSpan Patience = TimeSpan.FromMinutes(3);

    readonly string dir = Path.Combine(Path.GetTempPath(), "lapracer-lan-" + Guid.NewGuid().ToString("N"));
    readonly List<Process> processes = new();
    NamespaceNetwork? net;

    static string Child => Path.Combine(AppContext.BaseDirectory, "LapRacer.NetRaceClient.dll");

    public void Dispose()
    {
        foreach (var p in processes)
        {
            if (!p.HasExited) p.Kill(true);
            p.Dispose();
        }
        net?.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    Process Start(string ns, params string[] args)
    {
        var p = Process.Start(net!.Exec(ns, "dotnet", [Child, .. args]))!;
        processes.Add(p);
        return p;
    }

    static string Line(Process p, string what)
    {
        var line = p.StandardOutput.ReadLineAsync();
        Assert.True(line.Wait(TimeSpan.FromMinutes(1)), $"no word from {what}");
        return line.Result ?? "";
    }

    [NamespaceFact]
    public void A_game_lists_its_regions_room_and_the_LAN_servers_rooms_and_joins_one_on_its_own_server()
    {
        net = new NamespaceNetwork();
        var rooms = new[] { "RoomA100", "RoomB200", "RoomC300" };
        var hosts = new List<(string ns, string address, Process holder)>();
        for (int i = 0; i < 3; i++)
        {
            var (ns, address) = net.AddHost();
            var server = Start(ns, "serve", Port.ToString(CultureInfo.InvariantCulture));
            Assert.Equal("serving", Line(server, "server " + address));
            // Each room's host plays on its own machine's server, the way a LAN party's games do.
            var holder = Start(ns, "room", $"127.0.0.1:{Port}", rooms[i], i.ToString(CultureInfo.InvariantCulture));
            Assert.Equal("open", Line(holder, rooms[i]));
            hosts.Add((ns, address, holder));
        }

        var (playerNs, _) = net.AddHost();
        Directory.CreateDirectory(dir);
        var player = Start(playerNs, "browse", dir, $"{hosts[0].address}:{Port}", NamespaceNetwork.Subnet + "255", "3", rooms[2]);
        var stdout = player.StandardOutput.ReadToEndAsync();
        var stderr = player.StandardError.ReadToEndAsync();
        Assert.True(player.WaitForExit(Patience), "the player's game gets through the list");
        output.WriteLine(stdout.Result);
        Assert.True(player.ExitCode == 0, stdout.Result + stderr.Result);

        var lines = stdout.Result.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        var listed = lines.Where(l => l.StartsWith("room ", StringComparison.Ordinal)).Select(l => l[5..]).ToArray();
        // The LAN's rooms come first, by name, then the region's; each with its track and count.
        string Lan(int i) => $"LAN · {Environment.MachineName} ({hosts[i].address})";
        Assert.Equal(
        [
            $"{rooms[1]} | {Lan(1)} | {TrackCatalog.Get(1).Name} | 1/4",
            $"{rooms[2]} | {Lan(2)} | {TrackCatalog.Get(2).Name} | 1/4",
            $"{rooms[0]} | This region | {TrackCatalog.Get(0).Name} | 1/4",
        ], listed.Select(l => l[..l.LastIndexOf(" | ", StringComparison.Ordinal)]));
        Assert.All(listed, l => Assert.Matches(@"\| [0-9]+ ms$", l));

        Assert.Contains($"joined {rooms[2]} 2/4", lines);
        // The room's own host, on the third server, sees the player arrive.
        Assert.Equal("joined by Browser", Line(hosts[2].holder, "the host of " + rooms[2]));
    }
}
