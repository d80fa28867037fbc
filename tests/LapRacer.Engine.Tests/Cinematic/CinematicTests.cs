/*
 * Checks the camera chain in which a TimelinePlayer moves a TrackedDolly along a CameraPath, a
 * VirtualCamera aims at a target, and a CameraBrain copies the chosen virtual camera onto the real
 * one. The first tests measure the path alone; the others use Build to wire the whole chain and
 * step it with the host. The timeline starts when its object is activated, so a test subscribes to
 * its stopped event before that.
 */
using System.Numerics;

namespace LapRacer.Engine.Tests.Cinematic;

public class CinematicTests : IDisposable
{
    readonly GameHost host = new(Path.Combine(Path.GetTempPath(), "lapracer-tests", Guid.NewGuid().ToString("N")));
    public void Dispose() => host.Dispose();

    static CameraPath MakePath(params Vector3[] points)
    {
        var p = new GameObject("path").AddComponent<CameraPath>();
        p.waypoints = points;
        return p;
    }

    [Fact]
    public void Path_passes_through_its_waypoints_and_is_measured_by_length()
    {
        var path = MakePath(new(0, 0, 0), new(10, 0, 0), new(10, 0, 10), new(0, 5, 10));
        Assert.Equal(Vector3.Zero, path.EvaluatePosition(0f));
        Assert.True(Vector3.Distance(new(0, 5, 10), path.EvaluatePosition(1f)) < 1e-3f);
        // The straight lines between the waypoints measure 10 + 10 + 11.2 = 31.2, and the range
        // leaves room for the curve to bend away from them.
        Assert.InRange(path.PathLength, 30f, 34f);
        // Equal steps of the parameter cover equal lengths.
        float Arc(float from, float to)
        {
            float sum = 0;
            for (int i = 0; i < 20; i++)
                sum += Vector3.Distance(path.EvaluatePosition(from + (to - from) * i / 20f), path.EvaluatePosition(from + (to - from) * (i + 1) / 20f));
            return sum;
        }
        // Both stretches are a tenth of the path, about 3 units each, though they lie in different
        // segments. One decimal is enough, as Arc adds up 20 short chords.
        Assert.Equal(Arc(0.1f, 0.2f), Arc(0.6f, 0.7f), 1);
        Assert.True(Vector3.Dot(path.EvaluateTangent(0f), Vector3.UnitX) > 0.9f);
        // Moving the path's object moves the track.
        path.transform.position = new Vector3(0, 100, 0);
        Assert.Equal(100f, path.EvaluatePosition(0f).Y, 3);
    }

    [Fact]
    public void Looped_path_joins_its_end_to_its_start()
    {
        var path = MakePath(new(0, 0, 0), new(10, 0, 0), new(10, 0, 10), new(0, 0, 10));
        path.looped = true;
        // The four sides of the square make 40. Without the closing side the path would be about
        // 30 and fall below the range.
        Assert.InRange(path.PathLength, 38f, 44f);
        Assert.True(Vector3.Distance(path.EvaluatePosition(0f), path.EvaluatePosition(1f)) < 1e-3f);
        // Positions beyond 1 wrap around on a looped path, so 1.25 is the same place as 0.25.
        Assert.True(Vector3.Distance(path.EvaluatePosition(0.25f), path.EvaluatePosition(1.25f)) < 1e-3f);
    }

    sealed class Rig
    {
        public required CameraPath path;
        public required VirtualCamera vcam;
        public required TrackedDolly dolly;
        public required TimelinePlayer timeline;
        public required CameraBrain brain;
        public required Transform target;
    }

    /// <summary>
    /// Wires a path, a dolly and virtual camera on one object, a real camera with its brain, and a
    /// 4 s timeline. The target stays at the origin, inside the curve of the path.
    /// </summary>
    Rig Build()
    {
        var path = MakePath(new(0, 5, -20), new(20, 5, 0), new(0, 5, 20));
        var target = new GameObject("car").transform;
        var vcamGo = new GameObject("vcam");
        var dolly = vcamGo.AddComponent<TrackedDolly>();
        dolly.path = path;
        var vcam = vcamGo.AddComponent<VirtualCamera>();
        vcam.lookAt = target;
        var cameraGo = new GameObject("Main Camera");
        cameraGo.AddComponent<Camera>();
        var brain = cameraGo.AddComponent<CameraBrain>();
        var timelineGo = new GameObject("timeline");
        // Inactive while it is set up, so playback cannot begin before duration and dolly are set;
        // the tests activate it when they are ready.
        timelineGo.SetActive(false);
        var timeline = timelineGo.AddComponent<TimelinePlayer>();
        timeline.duration = 4f;
        timeline.dolly = dolly;
        return new Rig { path = path, vcam = vcam, dolly = dolly, timeline = timeline, brain = brain, target = target };
    }

    [Fact]
    public void Camera_rides_the_path_looking_at_the_target_and_stop_comes_once_at_the_end()
    {
        var rig = Build();
        int stops = 0;
        rig.timeline.stopped += _ => stops++;
        host.Step(0.02f);
        Assert.Equal(0, stops); // not played while inactive

        rig.timeline.gameObject.SetActive(true);
        var cam = rig.brain.transform;
        var seen = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            host.Run(1f);
            float along = rig.dolly.pathPosition;
            seen.Add(along);
            // The camera must match the path at the dolly's position after the same frame, so the
            // brain has to run after the timeline and the dolly have moved. One frame of lag would
            // exceed the tolerance.
            Assert.True(Vector3.Distance(cam.position, rig.path.EvaluatePosition(along)) < 1e-3f);
            Assert.True(Vector3.Dot(cam.forward, Vector3.Normalize(rig.target.position - cam.position)) > 0.999f);
            // The timeline lasts 4 s, so stopped is raised in the fourth second and not before.
            Assert.Equal(i < 3 ? 0 : 1, stops);
        }
        Assert.Equal([0.25f, 0.5f, 0.75f, 1f], seen.Select(s => MathF.Round(s, 2)));
        Assert.Same(rig.vcam, rig.brain.activeVirtualCamera);
        // Running on past the end must not raise stopped again.
        host.Run(2f);
        Assert.Equal(1, stops);
        Assert.False(rig.timeline.isPlaying);
    }

    [Fact]
    public void Reactivating_plays_again_and_stop_reports_early()
    {
        var rig = Build();
        int stops = 0;
        // The handler deactivates the timeline from inside its own event, so neither that nor the
        // second Stop below may raise stopped another time.
        rig.timeline.stopped += t => { stops++; t.gameObject.SetActive(false); };
        rig.timeline.gameObject.SetActive(true);
        host.Run(1f);
        rig.timeline.Stop();
        rig.timeline.Stop();
        Assert.Equal(1, stops);
        Assert.False(rig.timeline.gameObject.activeSelf);

        rig.timeline.gameObject.SetActive(true);
        // Checked before any frame has run: activation itself must put the dolly back at the start
        // from the quarter of the path it had reached.
        Assert.Equal(0f, rig.dolly.pathPosition);
        host.Run(5f);
        Assert.Equal(2, stops);
    }

    [Fact]
    public void Brain_stops_driving_the_camera_when_disabled()
    {
        var rig = Build();
        rig.timeline.gameObject.SetActive(true);
        host.Run(1f);
        rig.brain.enabled = false;
        var cam = rig.brain.transform;
        // Any place off the path will do, as a brain that still ran would overwrite it during the
        // next second.
        cam.position = new Vector3(1, 2, 3);
        host.Run(1f);
        Assert.Equal(new Vector3(1, 2, 3), cam.position);
        Assert.Null(rig.brain.activeVirtualCamera);

        rig.brain.enabled = true;
        // One frame is enough for the enabled brain to take the camera back.
        host.Step(0.02f);
        Assert.NotEqual(new Vector3(1, 2, 3), cam.position);
    }

    /// <summary>
    /// The other camera has no dolly, so it keeps the position given here, and the brain must copy
    /// exactly that. Once it is disabled, the brain falls back to the rig's camera, whose priority
    /// was left at its default.
    /// </summary>
    [Fact]
    public void Brain_shows_the_enabled_virtual_camera_of_highest_priority()
    {
        var rig = Build();
        var other = new GameObject("other").AddComponent<VirtualCamera>();
        other.transform.position = new Vector3(50, 50, 50);
        other.priority = 20;
        host.Step(0.02f);
        Assert.Same(other, rig.brain.activeVirtualCamera);
        Assert.Equal(new Vector3(50, 50, 50), rig.brain.transform.position);
        other.enabled = false;
        host.Step(0.02f);
        Assert.Same(rig.vcam, rig.brain.activeVirtualCamera);
    }
}
