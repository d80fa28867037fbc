/*
 * Checks the data that drawing starts from: which cameras and renderers are registered, camera
 * order, projection to pixels, quality levels, particle motion and line ribbons. Components
 * register with the host's Rendering as they are created, and the tests read its lists or static
 * entry points such as Camera.main and QualitySettings. Several tests call host.Step or host.Run
 * before reading, because destruction and particle motion show only once time has passed. Each
 * test case gets its own host, so the lists start empty.
 */
using System.Numerics;

namespace LapRacer.Engine.Tests;

public class RenderingDataTests : IDisposable
{
    readonly GameHost host = new(Path.Combine(Path.GetTempPath(), "lapracer-tests", Guid.NewGuid().ToString("N")));
    public void Dispose() => host.Dispose();

    static Camera MakeCamera(string name, string tag = "Untagged")
    {
        var go = new GameObject(name) { tag = tag };
        return go.AddComponent<Camera>();
    }

    [Fact]
    public void Main_camera_is_the_enabled_one_tagged_MainCamera()
    {
        Assert.Null(Camera.main);
        // This camera is enabled but lacks the tag, so it must not stand in while the main one is
        // off.
        var other = MakeCamera("map");
        var main = MakeCamera("main", Camera.MainCameraTag);
        Assert.Same(main, Camera.main);
        main.enabled = false;
        Assert.Null(Camera.main);
        main.enabled = true;
        main.gameObject.SetActive(false);
        Assert.Null(Camera.main);
        // Made active again first, so that the null below comes from the destruction and not from
        // the inactive object.
        main.gameObject.SetActive(true);
        EngineObject.Destroy(main.gameObject);
        // The destroyed object is looked up only after a step, which gives the engine the chance
        // to carry the destruction out.
        host.Step(0.02f);
        Assert.Null(Camera.main);
        Assert.Equal([other], Camera.allCameras);
    }

    [Fact]
    public void Cameras_draw_targets_first_then_by_depth()
    {
        var front = MakeCamera("front"); front.depth = 5;
        var back = MakeCamera("back"); back.depth = -1;
        // The map has the highest depth and is created last, yet comes first, because drawing to a
        // texture outranks depth.
        var map = MakeCamera("map"); map.depth = 10; map.targetTexture = new RenderTexture(64, 64);
        Assert.Equal([map, back, front], host.Rendering.CamerasInDrawOrder());
    }

    [Fact]
    public void Renderers_register_while_alive()
    {
        var go = new GameObject("prop");
        go.AddComponent<MeshFilter>().mesh = MeshBuilder.Box(Vector3.One);
        go.AddComponent<MeshRenderer>();
        var copy = EngineObject.Instantiate(go);
        Assert.Equal(2, host.Rendering.Renderers.Count);
        EngineObject.Destroy(copy);
        host.Step(0.02f);
        Assert.Single(host.Rendering.Renderers);
    }

    [Theory]
    [InlineData(false, 0, 0, 10, 640, 360)]   // straight ahead: the centre
    [InlineData(false, -17.7778f, 0, 10, 1280, 360)] // right is -X; at a 90 degree vertical fov and 16:9 this is the right edge
    [InlineData(false, 0, 10, 10, 640, 0)]    // 45 degrees up: the top edge
    [InlineData(true, -4, -2, 10, 1280, 540)]  // orthographic, half height 4: x at the right edge, y a quarter down
    public void World_points_project_to_screen_pixels(bool ortho, float x, float y, float z, float sx, float sy)
    {
        var cam = MakeCamera("c");
        // At 90 degrees the half height of the view equals the distance, 10 at z = 10. The half
        // width is then 10 · 16/9 = 17.7778, the x used for the right edge.
        cam.fieldOfView = 90;
        cam.orthographic = ortho;
        cam.orthographicSize = 4;
        host.Screen.width = 1280; host.Screen.height = 720;
        if (ortho) host.Screen.width = 720; // square view so the half width is 4 too
        var p = cam.WorldToScreenPoint(new Vector3(x, y, z));
        // The orthographic case narrows the screen to 720, so its right edge is 720 and the sx
        // from its data row is not used.
        Assert.Equal(ortho ? 720 : sx, p.X, 1);
        // Pixel y counts down from the top: with half height 4, y = -2 lies half of 360 below the
        // centre, at 540.
        Assert.Equal(sy, p.Y, 1);
        // Z holds the distance along the view, not a 0 to 1 depth.
        Assert.Equal(10f, p.Z, 3);
    }

    [Fact]
    public void Quality_levels_map_toggle_indices_and_clamp()
    {
        Assert.Equal(["Very Low", "Low", "Medium", "High"], QualitySettings.names);
        Assert.Equal(3, QualitySettings.GetQualityLevel());
        QualitySettings.SetQualityLevel(1);
        Assert.Equal("Low", host.Rendering.Quality.name);
        // There are four levels, 0 to 3, so an index beyond either end lands on the nearest one
        // instead of throwing.
        QualitySettings.SetQualityLevel(99);
        Assert.Equal(3, QualitySettings.GetQualityLevel());
        QualitySettings.SetQualityLevel(-5);
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        // Higher levels draw sharper and farther, and keep the finer versions of meshes farther out.
        var l = QualitySettings.levels;
        for (int i = 1; i < l.Length; i++)
        {
            // Neighbouring levels may share a resolution scale, but the draw distance and detail
            // scale must grow strictly.
            Assert.True(l[i].resolutionScale >= l[i - 1].resolutionScale);
            Assert.True(l[i].drawDistance > l[i - 1].drawDistance);
            Assert.True(l[i].detailScale > l[i - 1].detailScale);
        }
        Assert.Equal(1f, l[^1].detailScale);
    }

    [Fact]
    public void Particle_burst_falls_fades_and_freezes_with_time_scale()
    {
        var go = new GameObject("burst");
        go.transform.position = new Vector3(0, 10, 0);
        var burst = go.AddComponent<ParticleBurst>();
        // With no launch speed only gravity moves the particles: ½ · 10 · 0.5² = 1.25 m after half
        // a second. The limit of 0.9 leaves room for stepwise integration.
        burst.count = 20; burst.lifetime = 1f; burst.speed = 0f; burst.gravity = 10f;
        host.Step(0.02f);
        burst.Play();
        Assert.Equal(20, burst.particles.Count);
        host.Run(0.5f);
        Assert.All(burst.particles, p => Assert.True(burst.WorldPosition(p).Y < 10f - 0.9f));
        // The burst travels with its object.
        go.transform.position = new Vector3(100, 10, 0);
        // No step has run since the move, so the world position must be worked out from the
        // current transform and the particle's stored offset.
        Assert.True(burst.WorldPosition(burst.particles[0]).X > 99f);
        float y = burst.particles[0].offset.Y;
        Time.timeScale = 0;
        // Five seconds is far beyond the 1 s lifetime. If the particles still aged while time
        // stands still, they would be gone and the index below would fail.
        host.Run(5f);
        Assert.Equal(y, burst.particles[0].offset.Y);
        Time.timeScale = 1;
        // Together with the half second before the pause this passes the lifetime, so the burst
        // ends.
        host.Run(1.1f);
        Assert.False(burst.isPlaying);
    }

    [Fact]
    public void Line_ribbon_rebuilds_only_after_a_change()
    {
        var line = new GameObject("line").AddComponent<LineRenderer>();
        Assert.Equal(0, line.Ribbon.triangleCount);
        line.SetPositions([new(0, 0, 0), new(0, 0, 5), new(5, 0, 5)]);
        var m = line.Ribbon;
        // The number is copied out now, because the mesh object may be the same one after a
        // rebuild.
        int v = m.version;
        Assert.Equal(4, m.triangleCount);
        Assert.Equal(v, line.Ribbon.version);
        line.loop = true;
        line.MarkChanged();
        // Closing the loop adds a third segment to the two between the three points, so 3 · 2
        // triangles.
        Assert.Equal(6, line.Ribbon.triangleCount);
        Assert.NotEqual(v, line.Ribbon.version);
        // Index 7 of three positions: the test passes as long as this does not throw.
        line.SetPosition(7, Vector3.One); // out of range: ignored
    }
}
