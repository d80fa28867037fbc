/*
 * Turns arguments into options and runs the game; mistakes exit with 2.
 */
using LapRacer.Desktop;

var options = DesktopOptions.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(DesktopOptions.Usage);
    return 2;
}
return DesktopApp.Run(options);
