/*
 * Runs a driver and a watcher client in one engine host, each reaching a loopback room server
 * through its own LossyLink, and compares the watcher's copy of a car with the driver's. Until and
 * Frame move everything on: they step the host by real elapsed time, so connecting, joining and
 * driving all progress only while a test keeps calling them. One test measures how closely and
 * smoothly the copy follows, the other what Stop does on both sides.
 */
using System.Diagnostics;
using System.Net;
using System.Numerics;
using LapRacer.Engine;
using LapRacer.Net;
using LapRacer.Server;
using Xunit.Abstractions;

namespace LapRacer.Vehicles.Tests;

/// <summary>
/// A car driven by one client and watched by another, both through a link that loses 5% of the datagrams each way
/// and delays the rest by 70 to 130 ms, to a real room server on loopback. Both clients share this test's engine
/// host; the watcher's copy of the car does not collide, so it cannot shove the car it copies.
/// </summary>
public class VehicleNetSyncTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test, so every test gets its own data folder, host and
    /// server.
    /// </summary>
    readonly GameHost host = new(Path.Combine(Path.GetTempPath(), "lapracer-tests", Guid.NewGuid().ToString("N")));
    readonly RoomServer server = new(new RoomServerOptions { Port = 0, BindAddress = IPAddress.Loopback, NodeId = "sync", Log = _ => { } });
    readonly List<IDisposable> owned = new();

    public void Dispose()
    {
        // Client adds a link and then the client using it, so going backwards closes each client
        // while its link still runs. The server and the host outlive them all.
        foreach (var d in owned.AsEnumerable().Reverse()) d.Dispose();
        server.Dispose();
        host.Dispose();
    }

    static GameObject SyncedCar(bool solid)
    {
        var car = TestTrack.Car(Vector3.Zero);
        car.gameObject.AddComponent<NetView>();
        car.gameObject.AddComponent<VehicleNetSync>();
        // Triggers report overlaps without pushing, which keeps the copy from disturbing the
        // owner's car in the world they share.
        if (!solid) foreach (var c in car.GetComponentsInChildren<Collider>(true)) c.isTrigger = true;
        return car.gameObject;
    }

    NetClient Client(string nick, int seed)
    {
        // The client is given the link's port, not the server's, so its traffic passes through the
        // relay both ways. The seed fixes the sequence of random draws, but thread timing still
        // varies between runs.
        var link = new LossyLink(server.Port, loss: 0.05, minDelayMs: 70, maxDelayMs: 130, seed);
        owned.Add(link);
        var client = new NetClient(new NetSettings { Host = "127.0.0.1", Port = link.Port, FixedRegion = "eu" }, host) { NickName = nick };
        owned.Add(client);
        return client;
    }

    // Steps the host with the real time that passed, as the game's loop does, until the condition holds.
    readonly Stopwatch clock = Stopwatch.StartNew();
    /// <summary>
    /// Clock time of the previous step. It starts at 0, so the first step also covers the time
    /// spent since the clock started.
    /// </summary>
    double last;
    void Frame()
    {
        Thread.Sleep(5);
        double now = clock.Elapsed.TotalSeconds;
        // The lower bound keeps the step above zero.
        host.Step((float)Math.Max(1e-4, now - last));
        last = now;
    }

    /// <summary>
    /// Tests the condition before each frame, so one that already holds steps nothing. The
    /// condition may also act, as it runs once per frame.
    /// </summary>
    void Until(Func<bool> condition, string what)
    {
        var limit = Stopwatch.StartNew();
        while (!condition())
        {
            if (limit.Elapsed.TotalSeconds > 60) Assert.Fail($"Timed out waiting until {what}.");
            Frame();
        }
    }

    [Fact]
    public void Remote_car_stays_on_the_owners_path_without_visible_jumps_over_a_lossy_jittery_link()
    {
        TestTrack.FlatGround();
        host.Templates.Register("Car", () => SyncedCar(solid: true));
        host.Templates.Register("Car seen from afar", () => SyncedCar(solid: false));
        var driver = Client("Driver", seed: 1);
        var watcher = Client("Watcher", seed: 2);
        // Both clients share one template registry, so the watcher maps the network name "Car" to
        // "Car seen from afar" and gets the trigger version.
        watcher.TemplateResolver = name => host.Templates.Load(name + " seen from afar");
        driver.ConnectUsingSettings();
        watcher.ConnectUsingSettings();
        Until(() => driver.IsConnectedAndReady && watcher.IsConnectedAndReady, "both connect");
        driver.CreateRoom("Room2000", new RoomOptions());
        Until(() => driver.InRoom, "the driver makes a room");
        watcher.JoinRoom("Room2000");
        Until(() => watcher.InRoom, "the watcher joins");

        var car = driver.Instantiate("Car", new Vector3(0, 0.05f, 0), Quaternion.Identity)!.GetComponent<VehicleController>()!;
        VehicleController? remote = null;
        // Both cars live in the same world, so the copy is picked out by a view that is not its
        // own client's. Objects without a VehicleNetSync give null and fail the pattern.
        Until(() => (remote = host.World.AllObjects.Select(o => o.GetComponent<VehicleNetSync>())
            .FirstOrDefault(s => s is { view.IsMine: false })?.vehicle) is not null, "the watcher's copy appears");

        // Drive circles, speeding up and easing off, for twelve seconds; judge the copy after the first three.
        var path = new List<(double t, Vector3 p, float speed)>();
        float maxError = 0, maxStepRatio = 0, maxSpeed = 0;
        int frames = 0, judged = 0;
        Vector3? previous = null;
        double start = clock.Elapsed.TotalSeconds;
        while (clock.Elapsed.TotalSeconds - start < 12)
        {
            double t = clock.Elapsed.TotalSeconds - start;
            // Full throttle for three seconds of every four, then a fifth: t = 5 gives 1 and full
            // throttle, t = 7.5 gives 3.5 and 0.2.
            car.throttleInput = t % 4 < 3 ? 1f : 0.2f;
            car.steerInput = 0.3f;
            Frame();
            frames++;
            float speed = car.rigid!.velocity.Length();
            path.Add((t, car.transform.position, speed));
            var seen = remote!.transform.position;
            if (t > 3)
            {
                judged++;
                // The copy shows the car as it was a moment ago, so it is measured against the
                // last two seconds of the owner's path instead of its present position. Lag within
                // that window is not counted as error.
                var recent = path.Where(s => s.t > t - 2).ToList();
                maxError = Math.Max(maxError, DistanceToPath(seen, recent.Select(s => s.p).ToList()));
                float fastest = recent.Max(s => s.speed);
                maxSpeed = Math.Max(maxSpeed, fastest);
                // Compares the copy's movement in this frame with what the owner's top recent
                // speed would cover. At 20 m/s and a 10 ms frame that is 0.2 m, so a step of 0.26
                // m gives 1.3. Below 1 m/s the divisor would be too small to mean anything.
                if (previous is { } before && fastest > 1f)
                    maxStepRatio = Math.Max(maxStepRatio, Vector3.Distance(before, seen) / (fastest * Time.unscaledDeltaTime));
            }
            // Kept during the warm-up too, so the first judged frame already has a position to
            // compare with.
            previous = seen;
        }
        output.WriteLine($"{judged} frames judged; owner up to {maxSpeed:F1} m/s; copy at most {maxError:F3} m off the owner's path; " +
                         $"largest frame step {maxStepRatio:F2} x the owner's top recent speed");

        // Without this a parked car would pass the two checks below, with no error and no steps.
        Assert.True(maxSpeed > 10f, $"the car hardly moved ({maxSpeed:F1} m/s)");
        Assert.True(maxError < 0.5f, $"the copy was {maxError:F3} m off the owner's path");
        Assert.True(maxStepRatio < 1.3f, $"the copy jumped: a frame step {maxStepRatio:F2} x the owner's speed");
        Assert.True(remote!.rigid!.isKinematic);
    }

    /// <summary>
    /// Shortest distance from p to the line through the path's points, in order. Needs at least two
    /// points, otherwise it returns float.MaxValue.
    /// </summary>
    static float DistanceToPath(Vector3 p, List<Vector3> path)
    {
        float best = float.MaxValue;
        for (int i = 0; i + 1 < path.Count; i++)
        {
            var a = path[i];
            var ab = path[i + 1] - a;
            // How far along the segment the nearest point lies, held to its ends. For a = (0,0,0),
            // ab = (4,0,0) and p = (1,0,3), k is 4/16 = 0.25 and the distance 3. Two equal points,
            // as from a standing car, would divide by zero, so k is 0 there.
            float k = ab.LengthSquared() < 1e-8f ? 0f : Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = Math.Min(best, Vector3.Distance(p, a + ab * k));
        }
        return best;
    }

    [Fact]
    public void Stop_takes_the_control_away_and_the_copies_hear_of_it()
    {
        TestTrack.FlatGround();
        host.Templates.Register("Car", () => SyncedCar(solid: true));
        host.Templates.Register("Car seen from afar", () => SyncedCar(solid: false));
        var driver = Client("Driver", seed: 3);
        var watcher = Client("Watcher", seed: 4);
        watcher.TemplateResolver = name => host.Templates.Load(name + " seen from afar");
        driver.ConnectUsingSettings();
        watcher.ConnectUsingSettings();
        Until(() => driver.IsConnectedAndReady && watcher.IsConnectedAndReady, "both connect");
        driver.CreateRoom("Room2001", new RoomOptions());
        Until(() => driver.InRoom, "the driver makes a room");
        watcher.JoinRoom("Room2001");
        Until(() => watcher.InRoom, "the watcher joins");
        var sync = driver.Instantiate("Car", new Vector3(0, 0.05f, 0), Quaternion.Identity)!.GetComponent<VehicleNetSync>()!;
        VehicleNetSync? remote = null;
        Until(() => (remote = host.World.AllObjects.Select(o => o.GetComponent<VehicleNetSync>())
            .FirstOrDefault(s => s is { view.IsMine: false })) is not null, "the watcher's copy appears");

        var car = sync.vehicle!;
        var start = clock.Elapsed.TotalSeconds;
        // The throttle is set inside the condition so that it is applied again before every frame.
        Until(() => { car.throttleInput = 1f; return clock.Elapsed.TotalSeconds - start > 3; }, "the car is under way");
        float before = car.rigid!.velocity.Length();
        sync.Stop();
        Assert.False(car.canControl);
        // The flag has to cross both lossy links, so the test waits for it instead of checking at
        // once.
        Until(() => remote!.isStopped, "the copy hears the car was stopped");
        start = clock.Elapsed.TotalSeconds;
        // Keeps pressing the throttle after Stop, so the speed check below shows that the input no
        // longer drives the car.
        Until(() => { car.throttleInput = 1f; return clock.Elapsed.TotalSeconds - start > 2; }, "two seconds of the driver pressing on");
        Assert.True(car.rigid.velocity.Length() < before, "a stopped car must not keep driving");
    }
}
