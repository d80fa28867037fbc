using System.Globalization;
using LapRacer.Engine;
using LapRacer.NetRaceClient;
using LapRacer.Server;

// The network-namespace race's child processes, each run inside a namespace of the test's own:
//   serve PORT                                   a room server, until its standard input ends
//   race DATA SERVER NAME SYNC create|join       a headless player that meets the other in a room, races two
//                                                laps on the AI driver in real time and writes what it saw to SYNC
//   room SERVER NAME TRACK                       opens a room with that track and holds it until standard input ends,
//                                                printing each player who joins
//   browse DATA SERVER LAN ROOMS JOIN            the game's online options with LAN discovery aimed at LAN: prints the
//                                                list once it holds ROOMS rooms, then joins JOIN from its row
if (args.Length == 2 && args[0] == "serve" && int.TryParse(args[1], CultureInfo.InvariantCulture, out var port))
{
    using var server = new RoomServer(new RoomServerOptions { Port = port, HealthPort = port, NodeId = "ns-server-" + Environment.ProcessId, Log = _ => { } });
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
if (args.Length == 4 && args[0] == "room" && int.TryParse(args[3], CultureInfo.InvariantCulture, out var track))
    return RoomHost.Hold(args[1], args[2], track);
if (args.Length == 6 && args[0] == "browse" && int.TryParse(args[4], CultureInfo.InvariantCulture, out var expected))
{
    Log.ConsoleEnabled = false;
    Log.OpenFile(Path.Combine(args[1], "client.log"));
    try { return new LobbyBrowser(args[1], args[2], args[3], expected, args[5]).Browse(); }
    catch (TimeoutException e)
    {
        Console.Error.WriteLine(e.Message);
        return 1;
    }
}
Console.Error.WriteLine("usage: LapRacer.NetRaceClient serve PORT | race DATA SERVER NAME SYNC create|join | room SERVER NAME TRACK | browse DATA SERVER LAN ROOMS JOIN");
return 2;
