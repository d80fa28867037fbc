/*
 * Checks the collecting and reporting of per-frame figures. Run fills one FrameStats by setting
 * current and then calling EndFrame for each frame. The tests then read the recent figures,
 * whole-run mean, percentiles or summary text from it.
 */
using LapRacer.Engine;

namespace LapRacer.Engine.Tests;

public class FrameStatsTests
{
    static FrameStats Run(int frames, Func<int, FrameStats.Sample> sample)
    {
        var stats = new FrameStats();
        for (int i = 0; i < frames; i++)
        {
            stats.current = sample(i);
            stats.EndFrame();
        }
        return stats;
    }

    [Fact]
    public void Recent_figures_follow_the_last_second_and_the_mean_covers_the_whole_run()
    {
        // 100 slow frames, then 60 fast ones: the readout shows only the fast ones, the mean all 160.
        var stats = Run(160, i => i < 100 ? new(50, 2, 1, 0.5, 40, 30, 90_000) : new(10, 1, 0.5, 0.25, 8, 10, 30_000));
        // The 60 fast frames last 600 ms together, which must be enough to push the slow ones out.
        Assert.Equal(new FrameStats.Sample(10, 1, 0.5, 0.25, 8, 10, 30_000), stats.Recent);
        // Frame time: (100 * 50 + 60 * 10) / 160 = 35 ms. Triangles: (100 * 90,000 + 60 * 30,000)
        // / 160 = 67,500.
        Assert.Equal((160, 35.0, 67.5), (stats.Frames, stats.Mean.FrameMs, stats.Mean.Triangles / 1000.0));
        Assert.Equal(default, new FrameStats().Recent);
    }

    [Fact]
    public void Triangle_totals_of_a_long_run_do_not_overflow()
    {
        // The triangles add up to 15 billion, far above the int limit of about 2.1 billion.
        var stats = Run(30_000, _ => new(16, 0, 0, 0, 0, 200, 500_000));
        Assert.Equal((200, 500_000), (stats.Mean.DrawCalls, stats.Mean.Triangles));
    }

    [Theory]
    [InlineData(0.5, 50)]
    [InlineData(0.95, 95)]
    [InlineData(1.0, 100)]
    [InlineData(0.0, 1)]
    public void Frame_percentiles_come_from_the_sorted_frame_times(double fraction, double expectedMs)
    {
        // Frame times 1..100 ms in a shuffled order.
        var order = Enumerable.Range(1, 100).OrderBy(i => (i * 37) % 101).ToArray();
        var stats = Run(100, i => new(order[i], 0, 0, 0, 0, 0, 0));
        // Each result is a measured frame time, not a blend: 0.5 gives 50, not 50.5, and 0.0 gives
        // the smallest.
        Assert.Equal(expectedMs, stats.FramePercentile(fraction));
    }

    [Fact]
    public void Summary_names_every_figure()
    {
        // A 20 ms frame gives 1000 / 20 = 50 fps.
        var stats = Run(4, _ => new(20, 0.8, 0.3, 0.2, 15, 42, 12_345));
        var text = stats.Summary();
        foreach (var part in new[] { "frames 4", "median frame 20.00 ms", "fps 50.0", "draw calls 42", "triangles 12,345", "physics 0.30 ms", "UI 0.20 ms", "step 0.80 ms" })
            Assert.Contains(part, text);
    }
}
