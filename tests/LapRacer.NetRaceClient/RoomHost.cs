using LapRacer.Net;
using LapRacer.Net.Protocol;

namespace LapRacer.NetRaceClient;

/// <summary>A client that opens a room on a server with a track picked and holds it, saying who joins.</summary>
static class RoomHost
{
    public static int Hold(string server, string room, int track)
    {
        var settings = new NetSettings();
        if (!settings.TrySetServer(server)) return 2;
        using var client = new NetClient(settings) { NickName = "Host of " + room };
        client.PlayerEnteredRoom += p =>
        {
            Console.WriteLine($"joined by {p.NickName}");
            Console.Out.Flush();
        };
        client.ConnectUsingSettings();
        if (!Pump(client, () => client.IsConnectedAndReady) || !client.CreateRoom(room, new RoomOptions()) || !Pump(client, () => client.InRoom)) return 1;
        client.LocalPlayer.SetCustomProperties(new Dictionary<string, object?> { [ProtocolInfo.TrackKey] = track });
        Console.WriteLine("open");
        Console.Out.Flush();
        var input = Task.Run(() => Console.In.ReadToEnd());
        // Held until the test closes standard input (or kills the process with its namespace).
        while (!input.IsCompleted)
        {
            client.Service();
            Thread.Sleep(5);
        }
        return 0;
    }

    static bool Pump(NetClient client, Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) return false;
            client.Service();
            Thread.Sleep(5);
        }
        return true;
    }
}
