using System.Globalization;
using LapRacer.Engine;
using LapRacer.Engine.Testing;
using LapRacer.Game.Kit;
using LapRacer.Game.Platform.Desktop;
using LapRacer.Game.Powers;
using LapRacer.Game.Progression;
using LapRacer.Game.Race;
using LapRacer.Vehicles;

// Determinism-test child: from a seed, plays the first seconds of a headless race on the first map with every car
// on the AI and a ramp laid early, so a loose body comes to rest on the road; then prints every body's pose.
// Processes given the same seed must print the same.
if (args.Length < 2 || !int.TryParse(args[1], CultureInfo.InvariantCulture, out var seed))
{
    Console.Error.WriteLine("usage: LapRacer.RaceReplay <data dir> <seed>");
    return 2;
}
Log.ConsoleEnabled = false;
GameRandom.Seed(seed);
using var host = new GameHost(args[0]);
GameSetup.Register(host, DesktopPlatform.Create("fill=0,consent=never,permissions=granted"));
PreferenceStore.SetString(PPConst.UserName, "Replay");
host.Scenes.LoadNow(host.Scenes.IndexOf("Map1"));
if (!host.RunUntil(() => host.Ui.IsVisible(RaceHudNames.StartRaceButton), 10f)) return 1;
host.Ui.Click(RaceHudNames.StartRaceButton);
var manager = GameManager._Instance!;
var car = manager.playerVehicle!;
if (!host.RunUntil(() => car.canControl, 10f)) return 1;
car.externalController = true;
car.gameObject.AddComponent<AIDriver>().waypointsContainer = manager.offline.waypointsContainer;
host.Run(6f);
car.GetComponent<RampAbility>()!.OnPowerButtonPressed();
// Printed 8 s after the drop: the ramp (it lives 15 s) has settled on the road and is still there.
host.Run(8f);
foreach (var body in EngineObject.FindObjectsOfType<RigidBody>())
{
    var (p, q, v) = (body.transform.position, body.transform.rotation, body.velocity);
    Console.WriteLine(string.Join(' ', new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W, v.X, v.Y, v.Z }.Select(x => x.ToString("R", CultureInfo.InvariantCulture)).Prepend(body.name)));
}
return 0;
