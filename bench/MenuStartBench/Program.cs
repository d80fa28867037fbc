using System.Diagnostics;
using LapRacer.Engine;
using LapRacer.Engine.Raylib;
using LapRacer.Game.Kit;
using LapRacer.Game.Menus;
using LapRacer.Game.Platform;
using LapRacer.Game.Platform.Desktop;

// Cold start to an interactive main menu, as a newcomer sees it: from the process start to the first frame of
// the splash, plus the menu's load from its request to the first frame in which its first button can be
// pressed. The splash's fixed waits (logo, fade, loading panel) lie between the two and are not counted.
// With a display the frames are drawn in a real window; without one the same steps run headless.
// Usage: MenuStartBench [--headless]
bool windowed = !args.Contains("--headless") && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
var processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
double SinceStart() => (DateTime.UtcNow - processStart).TotalSeconds;

var data = Path.Combine(Path.GetTempPath(), "lapracer-menubench-" + Guid.NewGuid().ToString("N"));
Log.ConsoleEnabled = false;
using var host = new GameHost(data);
GameSetup.Register(host, DesktopPlatform.Create(new AdSettings()));
using var window = windowed ? new GameWindow(host, new WindowOptions { Width = 1280, Height = 720, Vsync = false }) : null;
void Frame()
{
    if (window is not null) window.Frame();
    else host.Step(1 / 60f);
}

// A newcomer's menu is interactive once the first question can be answered: the platform's consent form, or
// the privacy pop-up when there is no form.
bool Interactive() => host.Ui.CanClick("ConsentAcceptButton") || host.Ui.CanClick("PrivacyAcceptButton");

host.Scenes.LoadNow(0);
Frame();
double toSplash = SinceStart();

var clock = Stopwatch.StartNew();
host.Scenes.Load(MainMenuScene.Name);
int frames = 0;
while (!Interactive() && frames++ < 600) Frame();
double menuLoad = clock.Elapsed.TotalSeconds;
if (!Interactive())
{
    Console.WriteLine("the menu did not become interactive within 600 frames");
    return 1;
}

// Warm loads of the menu (coming back from a race), for comparison.
var warm = new List<double>();
for (int i = 0; i < 5; i++)
{
    clock.Restart();
    host.Scenes.Load(MainMenuScene.Name);
    Frame();
    while (!Interactive()) Frame();
    warm.Add(clock.Elapsed.TotalSeconds);
}
warm.Sort();

double total = toSplash + menuLoad;
Console.WriteLine($"mode: {(windowed ? "window 1280x720" : "headless")}");
Console.WriteLine($"process start -> first splash frame: {toSplash * 1000:F0} ms");
Console.WriteLine($"menu requested -> interactive:        {menuLoad * 1000:F0} ms ({frames} frames)");
Console.WriteLine($"cold start without the splash waits:  {total * 1000:F0} ms (goal 1500 ms, {total / 1.5:F2}x of it)");
Console.WriteLine($"warm menu load, median of 5:          {warm[2] * 1000:F0} ms");
try { Directory.Delete(data, true); } catch (IOException) { }
return 0;
