using LapRacer.Engine;

namespace LapRacer.Engine.Tests;

/// <summary>A frame whose physics steps its caller decides runs exactly those, whatever its length and the time scale.</summary>
public class StepsPerFrameTests : IDisposable
{
    readonly GameHost host = new(Path.Combine(Path.GetTempPath(), "lapracer-tests", Guid.NewGuid().ToString("N")));
    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(0, 0.016f, 1f)]
    [InlineData(1, 0.5f, 0f)]
    // Past the usual cap on steps per frame: a seek may need it.
    [InlineData(49, 0.016f, 1f)]
    [InlineData(3, 0.001f, 4f)]
    public void A_frame_runs_the_steps_asked_for_and_its_game_time_is_theirs(int steps, float frame, float timeScale)
    {
        int ran = 0;
        host.FixedStepEnded += () => ran++;
        host.Clock.timeScale = timeScale;
        float told = -1;
        host.StepsPerFrame = dt => { told = dt; return steps; };
        double before = host.Clock.time;
        host.Step(frame);
        Assert.Equal(steps, ran);
        Assert.Equal(frame, told);
        Assert.Equal(steps * host.Clock.fixedDeltaTime, host.Clock.deltaTime, 6);
        Assert.Equal(before + steps * host.Clock.fixedDeltaTime, host.Clock.time, 6);
    }

    [Fact]
    public void Without_it_frames_step_by_game_time_again_from_where_it_left_off()
    {
        int ran = 0;
        host.FixedStepEnded += () => ran++;
        host.StepsPerFrame = _ => 5;
        host.Step(0.02f);
        host.StepsPerFrame = null;
        host.Step(0.02f);
        host.Step(0.02f);
        Assert.Equal(7, ran);
    }
}
