using System.Globalization;
using LapRacer.Engine;
using LapRacer.NetRaceClient;
using LapRacer.Server;

// The child processes of the online race tests, run inside network namespaces of the test's own or on loopback:
//   serve PORT [ADDRESS]                         a room server (on every address, or that one), until its standard input ends
//   race DATA SERVER NAME SYNC create|join       a headless player that meets the other in a room, races two
//                                                laps on the AI driver in real time and writes what it saw to SYNC
//   race DATA SERVER NAME SYNC rejoin            the same player started again on the data of one that was killed
//   room SERVER NAME TRACK                       opens a room with that track and holds it until standard input ends,
//                                                printing each player who joins
//   browse DATA SERVER LAN ROOMS JOIN            the game's online options with LAN discovery aimed at LAN: prints the
//                                                list once it holds ROOMS rooms, then joins JOIN from its row
if (args.Length is 2 or 3 && args[0] == "serve" && int.TryParse(args[1], CultureInfo.InvariantCulture, out var port))
{
    var bind = args.Length == 3 ? System.Net.IPAddress.Parse(args[2]) : System.Net.IPAddress.Any;
    using var server = new RoomServer(new RoomServerOptions { Port = port, HealthPort = port, BindAddress = bind, NodeId = "ns-server-" + Environment.ProcessId, Log = _ => { } });
    Console.WriteLine("serving");
    Console.In.ReadToEnd();
    return 0;
}
if (args.Length == 6 && args[0] == "race" && Enum.TryParse<HeadlessPlayer.Part>(args[5], ignoreCase: true, out var part))
{
    Log.ConsoleEnabled = false;
    Log.OpenFile(Path.Combine(args[1], "client.log"));
    var player = new HeadlessPlayer(args[1], args[2], args[3], args[4], part);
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
Console.Error.WriteLine("usage: LapRacer.NetRaceClient serve PORT [ADDRESS] | race DATA SERVER NAME SYNC create|join|rejoin | room SERVER NAME TRACK | browse DATA SERVER LAN ROOMS JOIN");
return 2;
