/*
 * Checks the free-drive scene in two ways: how it loads from the registered scene list, and
 * whether its AI cars can lap a track. The first test sets a map in the launch options and looks
 * at the objects the scene made. The second builds the scene through its own probe entry to get
 * hold of the track and the cars, then runs 4,500 steps of 0.02 s. Each test case has its own
 * TestHost, torn down by Dispose.
 */
using LapRacer.Engine;
using LapRacer.Game.Platform;
using LapRacer.Game.Race;
using LapRacer.Game.Tracks;
using LapRacer.Vehicles;

namespace LapRacer.Game.Tests;

public class FreeDriveSceneTests : IDisposable
{
    readonly TestHost t = new();
    public void Dispose() => t.Dispose();

    [Fact]
    public void The_scene_is_registered_and_reads_its_map_from_the_launch_options()
    {
        t.UsePlatform(TestHost.QuietAds, new GameOptions { Map = 2 });
        try
        {
            t.Host.Scenes.LoadNow(t.Host.Scenes.IndexOf(FreeDriveScene.Name));
            var camera = EngineObject.FindObjectOfType<ChaseCamera>()!;
            var player = VehicleSceneManager.Instance.activePlayerVehicle!;
            Assert.Same(player.transform, camera.playerCar);
            Assert.False(player.externalController);
            Assert.Equal(FreeDriveScene.AiCars, EngineObject.FindObjectsOfType<AIDriver>().Count);
            Assert.NotNull(GameObject.Find(TrackNames.Gantry));
            Assert.Equal(TrackCatalog.Get(2).Name.ToUpperInvariant(), GameObject.Find(TrackNames.GantryText)!.GetComponent<TextMesh>()!.text);
        }
        finally { t.UsePlatform(TestHost.QuietAds); }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void The_ai_cars_lap_the_track_and_stay_on_it(int map)
    {
        TrackInstance? track = null;
        List<VehicleController> cars = new();
        // LoadNow runs this builder, which hands the track and the cars out through the captured
        // locals; until then track is null.
        t.Host.Scenes.Add("scenes/Probe.scene", _ => (track, cars) = FreeDriveScene.Build(map, 0));
        t.Host.Scenes.LoadNow(t.Host.Scenes.IndexOf("Probe"));
        var line = track!.RacingLine;
        var ai = cars.Skip(1).ToList();
        var last = ai.Select(c => line.GetDistance(c.transform.position)).ToArray();
        var travelled = new float[ai.Count];
        for (int f = 0; f < 90 * 50; f++)
        {
            t.Step();
            for (int i = 0; i < ai.Count; i++)
            {
                float d = line.GetDistance(ai[i].transform.position);
                float step = d - last[i];
                // Distance along the line starts again at its end, so crossing it looks like a
                // jump of nearly a lap. On a 1000 m line, 995 to 3 gives -992, and adding 1000
                // makes it +8.
                if (step < -line.Length / 2) step += line.Length;
                if (step > line.Length / 2) step -= line.Length;
                travelled[i] += step;
                last[i] = d;
                var on = line.GetPosition(d);
                var p = ai[i].transform.position;
                Assert.True(System.Numerics.Vector2.Distance(new(p.X, p.Z), new(on.X, on.Z)) < line.GetWidth(d) / 2f + 4.5f, $"car {i} left the road");
            }
        }
        Assert.All(travelled, d => Assert.True(d > line.Length, $"only {d:F0} m of {line.Length:F0} in 90 s"));
    }
}
