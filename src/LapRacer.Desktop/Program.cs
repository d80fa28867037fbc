using LapRacer.Desktop;
using LapRacer.Engine;

return CommandLineRun.Run(DesktopOptions.Command(), "LapRacer", args, r => DesktopOptions.From(r) is var options && options.RoomServerPort is int port
    ? LocalRoomServer.Serve(port, options.RoomServerParent, options.DataDir ?? UserFolders.OfThisUser(out _).Logs)
    : DesktopApp.Run(options));
