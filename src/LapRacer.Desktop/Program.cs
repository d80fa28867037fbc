using LapRacer.Desktop;
using LapRacer.Engine;

return CommandLineRun.Run(DesktopOptions.Command(), "LapRacer", args, r => DesktopApp.Run(DesktopOptions.From(r)));
