using LapRacer.Desktop;
using LapRacer.Engine;
using LapRacer.Game.Replays;
using LapRacer.Server;

// `LapRacer server ...` is a room server node with the options of LapRacer.Server, which also proves and keeps
// time trials: only this executable holds the simulation that drives them again.
if (args is ["server", .. var serverArgs])
{
    // The headless races it drives would log every scene they build.
    Log.ConsoleEnabled = false;
    return ServerProcess.Run("LapRacer server", serverArgs, new TimeTrialVerifier(), Path.Combine(UserFolders.OfThisUser(out _).Logs, LocalRoomServer.LeaderboardFileName));
}
return CommandLineRun.Run(DesktopOptions.Command(), "LapRacer", args, r => DesktopOptions.From(r) is var options && options.RoomServerPort is int port
    ? LocalRoomServer.Serve(port, options.RoomServerParent, options.DataDir ?? UserFolders.OfThisUser(out _).Logs)
    : DesktopApp.Run(options));
