using System.Globalization;
using LapRacer.Engine;
using LapRacer.NetRaceClient;
using LapRacer.Server;

// The network-namespace race's child processes, each run inside a namespace of the test's own:
//   serve PORT                                   a room server, until its standard input ends
//   race DATA SERVER NAME SYNC create|join       a headless player that meets the other in a room, races two
//                                                laps on the AI driver in real time and writes what it saw to SYNC
if (args.Length == 2 && args[0] == "serve" && int.TryParse(args[1], CultureInfo.InvariantCulture, out var port))
{
    using var server = new RoomServer(new RoomServerOptions { Port = port, HealthPort = port, NodeId = "ns-server", Log = _ => { } });
    Console.WriteLine("serving");
    Console.In.ReadToEnd();
    return 0;
}
if (args.Length == 6 && args[0] == "race" && args[5] is "create" or "join")
{
    Log.ConsoleEnabled = false;
    Log.OpenFile(Path.Combine(args[1], "client.log"));
    var player = new HeadlessPlayer(args[1], args[2], args[3], args[4], creates: args[5] == "create");
    try { return player.Play(); }
    catch (TimeoutException e)
    {
        Console.Error.WriteLine(e.Message);
        return 1;
    }
}
Console.Error.WriteLine("usage: LapRacer.NetRaceClient serve PORT | race DATA SERVER NAME SYNC create|join");
return 2;
