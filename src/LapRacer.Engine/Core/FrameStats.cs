using System.Globalization;

namespace LapRacer.Engine;

/// <summary>
/// What each frame cost: the host fills in its step and physics times, the window the drawing, the UI and the
/// frame as a whole. Keeps the last second or so for an on-screen readout and the whole run for a summary.
/// </summary>
public sealed class FrameStats
{
    /// <summary>One frame's figures; times in milliseconds.</summary>
    public record struct Sample(double FrameMs, double StepMs, double PhysicsMs, double UiMs, double DrawMs, int DrawCalls, int Triangles);

    const int RecentFrames = 60;
    readonly Sample[] recent = new Sample[RecentFrames];
    int recentCount, next;
    readonly List<double> frameTimes = new();
    Sample total;
    long totalCalls, totalTriangles;

    /// <summary>The frame being measured; the host and the window write into it, <see cref="EndFrame"/> files it.</summary>
    public Sample current;

    public int Frames => frameTimes.Count;

    public void EndFrame()
    {
        recent[next] = current;
        next = (next + 1) % RecentFrames;
        recentCount = Math.Min(recentCount + 1, RecentFrames);
        frameTimes.Add(current.FrameMs);
        total = Add(total, current with { DrawCalls = 0, Triangles = 0 });
        totalCalls += current.DrawCalls;
        totalTriangles += current.Triangles;
        current = default;
    }

    /// <summary>The mean of the last frames (up to about a second's worth); all zero before the first.</summary>
    public Sample Recent
    {
        get
        {
            var sum = default(Sample);
            for (int i = 0; i < recentCount; i++) sum = Add(sum, recent[i]);
            return Divide(sum, recentCount);
        }
    }

    /// <summary>The mean over every frame recorded.</summary>
    public Sample Mean => Frames == 0 ? default
        : Divide(total, Frames) with { DrawCalls = (int)(totalCalls / Frames), Triangles = (int)(totalTriangles / Frames) };

    /// <summary>The frame time that <paramref name="fraction"/> of the frames stayed at or under.</summary>
    public double FramePercentile(double fraction)
    {
        if (Frames == 0) return 0;
        var sorted = frameTimes.ToArray();
        Array.Sort(sorted);
        int i = (int)Math.Ceiling(fraction * sorted.Length) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
    }

    /// <summary>The readout lines of a sample, as the overlay and the summary show them.</summary>
    public static string[] Lines(Sample s) =>
    [
        Format($"fps {(s.FrameMs > 0 ? 1000 / s.FrameMs : 0):F1}  frame {s.FrameMs:F2} ms"),
        Format($"draw calls {s.DrawCalls}  triangles {s.Triangles:N0}"),
        Format($"draw {s.DrawMs:F2} ms  physics {s.PhysicsMs:F2} ms  UI {s.UiMs:F2} ms  step {s.StepMs:F2} ms"),
    ];

    /// <summary>The whole run in a few lines.</summary>
    public string Summary()
    {
        var lines = new List<string> { Format($"frames {Frames}  median frame {FramePercentile(0.5):F2} ms  95th percentile {FramePercentile(0.95):F2} ms") };
        lines.AddRange(Lines(Mean).Select(l => "mean " + l));
        return string.Join(Environment.NewLine, lines);
    }

    static string Format(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    static Sample Add(Sample a, Sample b) => new(a.FrameMs + b.FrameMs, a.StepMs + b.StepMs, a.PhysicsMs + b.PhysicsMs,
        a.UiMs + b.UiMs, a.DrawMs + b.DrawMs, a.DrawCalls + b.DrawCalls, a.Triangles + b.Triangles);

    static Sample Divide(Sample s, int n) => n == 0 ? default : new(s.FrameMs / n, s.StepMs / n, s.PhysicsMs / n,
        s.UiMs / n, s.DrawMs / n, s.DrawCalls / n, s.Triangles / n);
}
