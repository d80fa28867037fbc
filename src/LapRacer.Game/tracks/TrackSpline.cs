/*
 * The constructor turns a closed loop of control points into evenly spaced road samples in two
 * stages. Dense evaluates the curve at a fixed number of steps per control segment, which leaves
 * uneven gaps, and Resample then walks that polyline at a constant step and gives each sample its
 * frame. Samples and Length are set once there, and the queries read them without changing them.
 * At and CurvatureAt wrap around the lap, so the sample after the last is the first.
 */
using System.Numerics;
using LapRacer.Engine;

namespace LapRacer.Game.Tracks;

/// <summary>
/// The closed centre line of a track: a Catmull-Rom curve through the control points, resampled at an even
/// spacing along its length so every later piece (road, checkpoints, racing line) can work by distance.
/// </summary>
public sealed class TrackSpline
{
    /// <summary>
    /// Target gap in metres; the real one is Length / Samples.Count, stretched so that a whole
    /// number of gaps closes the loop.
    /// </summary>
    public const float Spacing = 2f;

    readonly TrackSample[] samples;

    public TrackSpline(IReadOnlyList<TrackPoint> points)
    {
        if (points.Count < 4) throw new ArgumentException("A closed track needs at least four control points.");
        var fine = Dense(points, 24);
        Length = 0f;
        // Sums the straight chords, closing one included. Resample walks these same chords, so its
        // targets stay within this total.
        for (int i = 0; i < fine.Count; i++) Length += Vector3.Distance(fine[i].Pos, fine[(i + 1) % fine.Count].Pos);
        // A 501 m lap gives 250.5, rounded to 250 samples 2.004 m apart. The floor of 8 holds on
        // tiny loops: 10 m gets 8 samples 1.25 m apart.
        int count = Math.Max(8, (int)MathF.Round(Length / Spacing));
        samples = Resample(fine, count, Length);
    }

    public float Length { get; }
    public IReadOnlyList<TrackSample> Samples => samples;

    /// <summary>The centre line at a distance along the lap (wrapped), interpolated between samples.</summary>
    public TrackSample At(float distance)
    {
        float d = Mathf.Repeat(distance, Length);
        float step = Length / samples.Length;
        // Rounding can lift d / step to samples.Length when d is just short of a full lap; the
        // clamp keeps the index valid.
        int i = Math.Min((int)(d / step), samples.Length - 1);
        var a = samples[i];
        var b = samples[(i + 1) % samples.Length];
        float t = (d - i * step) / step;
        var f = Mathf.Normalized(Vector3.Lerp(a.Forward, b.Forward, t));
        var u = Mathf.Normalized(Vector3.Lerp(a.Up, b.Up, t));
        // Rebuilt from the blended forward and up, so right is perpendicular to both.
        var r = Mathf.Normalized(Vector3.Cross(f, u));
        return new TrackSample(Vector3.Lerp(a.Position, b.Position, t), f, r, u, a.Width + (b.Width - a.Width) * t, d);
    }

    /// <summary>Signed curvature (1 / radius, positive turning left) at a sample, measured over a few metres.</summary>
    public float CurvatureAt(int index, int reach = 3)
    {
        int n = samples.Length;
        // The double modulo keeps a negative index in range: index 0 with reach 3 and 100 samples
        // reads sample 97.
        var a = samples[((index - reach) % n + n) % n].Forward;
        var b = samples[(index + reach) % n].Forward;
        float angle = Mathf.SignedAngle(new Vector3(a.X, 0, a.Z), new Vector3(b.X, 0, b.Z), Vector3.UnitY) * Mathf.Deg2Rad;
        // Turned angle over the arc between the two samples: 2 * reach gaps of Length / n, about
        // 12 m at the default reach.
        return angle / (2 * reach * Length / n);
    }

    /// <summary>The index of the sample nearest to a point, looking only at the ground plane.</summary>
    public int NearestIndex(Vector3 p)
    {
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < samples.Length; i++)
        {
            float dx = samples[i].Position.X - p.X, dz = samples[i].Position.Z - p.Z;
            // Squared distance is enough for comparing. On a tie the lower index wins.
            float d = dx * dx + dz * dz;
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    readonly record struct Raw(Vector3 Pos, float Width, float Bank);

    static List<Raw> Dense(IReadOnlyList<TrackPoint> pts, int perSegment)
    {
        var list = new List<Raw>(pts.Count * perSegment);
        int n = pts.Count;
        for (int i = 0; i < n; i++)
        {
            var p0 = pts[(i - 1 + n) % n]; var p1 = pts[i]; var p2 = pts[(i + 1) % n]; var p3 = pts[(i + 2) % n];
            for (int k = 0; k < perSegment; k++)
            {
                // t stops short of 1, because the segment's end is the next one's first point; a
                // duplicate would make a zero-length chord.
                float t = k / (float)perSegment;
                var pos = new Vector3(CatmullRom(p0.X, p1.X, p2.X, p3.X, t), CatmullRom(p0.Height, p1.Height, p2.Height, p3.Height, t), CatmullRom(p0.Z, p1.Z, p2.Z, p3.Z, t));
                // Width and banking ease between points so the road never steps.
                float s = t * t * (3 - 2 * t);
                list.Add(new Raw(pos, p1.Width + (p2.Width - p1.Width) * s, p1.Bank + (p2.Bank - p1.Bank) * s));
            }
        }
        return list;
    }

    /// <summary>
    /// Gives p1 at t = 0 and p2 at t = 1, with slope (p2 - p0) / 2 at p1, so neighbouring segments
    /// join without a kink.
    /// </summary>
    static float CatmullRom(float p0, float p1, float p2, float p3, float t)
        => 0.5f * (2 * p1 + (-p0 + p2) * t + (2 * p0 - 5 * p1 + 4 * p2 - p3) * t * t + (-p0 + 3 * p1 - 3 * p2 + p3) * t * t * t);

    static TrackSample[] Resample(List<Raw> fine, int count, float length)
    {
        var pos = new Vector3[count];
        var width = new float[count];
        var bank = new float[count];
        float step = length / count, travelled = 0f;
        // seg and travelled, the length before seg, carry over between samples; this works because
        // targets only grow.
        int seg = 0;
        for (int i = 0; i < count; i++)
        {
            float target = i * step;
            while (true)
            {
                var a = fine[seg % fine.Count]; var b = fine[(seg + 1) % fine.Count];
                float segLen = Vector3.Distance(a.Pos, b.Pos);
                if (travelled + segLen >= target || seg >= fine.Count * 2)
                {
                    float t = segLen < 1e-6f ? 0f : (target - travelled) / segLen;
                    pos[i] = Vector3.Lerp(a.Pos, b.Pos, t);
                    width[i] = a.Width + (b.Width - a.Width) * t;
                    bank[i] = a.Bank + (b.Bank - a.Bank) * t;
                    break;
                }
                travelled += segLen;
                seg++;
            }
        }
        var result = new TrackSample[count];
        for (int i = 0; i < count; i++)
        {
            // Needs both neighbours' positions, hence a second pass after all are placed.
            var f = Mathf.Normalized(pos[(i + 1) % count] - pos[(i - 1 + count) % count]);
            var flatRight = Mathf.Normalized(Vector3.Cross(f, Vector3.UnitY));
            var up0 = Mathf.Normalized(Vector3.Cross(flatRight, f));
            // Positive bank rolls about forward so the right edge rises.
            var roll = Quaternion.CreateFromAxisAngle(f, -bank[i] * Mathf.Deg2Rad);
            var up = Vector3.Transform(up0, roll);
            var right = Mathf.Normalized(Vector3.Cross(f, up));
            result[i] = new TrackSample(pos[i], f, right, up, width[i], i * step);
        }
        return result;
    }
}
