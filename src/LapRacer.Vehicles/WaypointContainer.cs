using System.Numerics;
using LapRacer.Engine;

namespace LapRacer.Vehicles;

/// <summary>
/// The racing line of a track: a closed loop of points in driving order, each with an optional road width and
/// target speed. Everything is asked by distance along the loop, measured from the first point.
/// </summary>
public sealed class WaypointContainer : Component
{
    public const float DefaultWidth = 10f;
    /// <summary>The stretch of line over which <see cref="GetCornerCurvature"/> measures a corner, metres.</summary>
    public const float CornerSpan = 10f;
    const float CornerProfileSpacing = 2f;

    Vector3[] points = [];
    float[] widths = [];
    float[] speeds = [];
    float[] starts = []; // distance along the loop at each point
    float[] cornerProfile = []; // curvature over CornerSpan at even steps along the loop
    float length;

    public int Count => points.Length;
    public IReadOnlyList<Vector3> Points => points;
    /// <summary>Length of one lap along the line.</summary>
    public float Length => length;

    /// <summary>
    /// Sets the line. Widths are the road's full width at each point; target speeds are in m/s, 0 for none.
    /// </summary>
    public void SetPoints(IReadOnlyList<Vector3> line, IReadOnlyList<float>? roadWidths = null, IReadOnlyList<float>? targetSpeeds = null)
    {
        if (roadWidths is not null && roadWidths.Count != line.Count || targetSpeeds is not null && targetSpeeds.Count != line.Count)
            throw new ArgumentException("Widths and speeds need one value per point.");
        points = line.ToArray();
        widths = roadWidths?.ToArray() ?? Enumerable.Repeat(DefaultWidth, points.Length).ToArray();
        speeds = targetSpeeds?.ToArray() ?? new float[points.Length];
        starts = new float[points.Length];
        length = 0;
        for (int i = 0; i < points.Length; i++)
        {
            starts[i] = length;
            if (points.Length > 1) length += Vector3.Distance(points[i], points[(i + 1) % points.Length]);
        }
        // Drivers look at the corners ahead every step; measuring them once here keeps that cheap.
        cornerProfile = new float[length > 0 ? Math.Max(1, (int)MathF.Ceiling(length / CornerProfileSpacing)) : 0];
        for (int i = 0; i < cornerProfile.Length; i++) cornerProfile[i] = GetCurvature(i * length / cornerProfile.Length, CornerSpan);
    }

    /// <summary>Distance along the loop of the point of the line nearest to <paramref name="position"/>.</summary>
    public float GetDistance(Vector3 position) => Closest(position, 0, points.Length);

    /// <summary>
    /// As <see cref="GetDistance(Vector3)"/>, looking only within <paramref name="window"/> metres of a previous
    /// answer: cheaper, and it cannot jump to another part of the track that passes close by.
    /// </summary>
    public float GetDistance(Vector3 position, float near, float window)
    {
        if (points.Length < 2) return 0f;
        int first = Index(near - window), count = Index(near + window) - first;
        if (count < 0) count += points.Length;
        return Closest(position, first, Math.Min(count + 1, points.Length));
    }

    /// <summary>Share of the lap done at the nearest point of the line, 0 to 1.</summary>
    public float GetProgress(Vector3 position) => length > 0 ? GetDistance(position) / length : 0f;

    public Vector3 GetPosition(float distance)
    {
        if (points.Length == 0) return Vector3.Zero;
        if (points.Length == 1) return points[0];
        var (i, t) = Locate(distance);
        return Vector3.Lerp(points[i], points[(i + 1) % points.Length], t);
    }

    /// <summary>Unit direction of driving at a distance.</summary>
    public Vector3 GetDirection(float distance)
    {
        if (points.Length < 2) return Vector3.UnitZ;
        var (i, _) = Locate(distance);
        return Mathf.Normalized(points[(i + 1) % points.Length] - points[i]);
    }

    public float GetWidth(float distance) => Sample(widths, distance, DefaultWidth);

    /// <summary>Target speed in m/s at a distance; 0 where the line sets none.</summary>
    public float GetTargetSpeed(float distance) => Sample(speeds, distance, 0f);

    /// <summary>How sharply the line turns around a distance, in radians per metre, measured over <paramref name="span"/>.</summary>
    public float GetCurvature(float distance, float span)
    {
        if (points.Length < 3 || span <= 0) return 0f;
        var a = GetDirection(distance - span * 0.5f);
        var b = GetDirection(distance + span * 0.5f);
        return Mathf.Angle(a with { Y = 0 }, b with { Y = 0 }) * Mathf.Deg2Rad / span;
    }

    /// <summary>As <see cref="GetCurvature"/> over <see cref="CornerSpan"/>, read from a profile made with the line.</summary>
    public float GetCornerCurvature(float distance)
    {
        int n = cornerProfile.Length;
        if (n == 0) return 0f;
        float x = Wrap(distance) / length * n;
        int i = Math.Min((int)x, n - 1);
        return Mathf.LerpUnclamped(cornerProfile[i], cornerProfile[(i + 1) % n], x - i);
    }

    /// <summary>Index of the point nearest to <paramref name="position"/>.</summary>
    public int GetNearestIndex(Vector3 position)
    {
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < points.Length; i++)
        {
            float d = Vector3.DistanceSquared(points[i], position);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    /// <summary>Wraps any distance into one lap, 0 to <see cref="Length"/>.</summary>
    public float Wrap(float distance) => length > 0 ? Mathf.Repeat(distance, length) % length : 0f;

    float Closest(Vector3 p, int first, int count)
    {
        if (points.Length < 2) return 0f;
        float best = float.MaxValue, at = 0f;
        for (int k = 0; k < count; k++)
        {
            int i = (first + k) % points.Length;
            var a = points[i];
            var ab = points[(i + 1) % points.Length] - a;
            float l2 = ab.LengthSquared();
            float t = l2 < 1e-9f ? 0f : Mathf.Clamp01(Vector3.Dot(p - a, ab) / l2);
            float d = Vector3.DistanceSquared(p, a + ab * t);
            if (d < best) { best = d; at = starts[i] + t * MathF.Sqrt(l2); }
        }
        return Wrap(at);
    }

    int Index(float distance) => Locate(distance).index;

    (int index, float t) Locate(float distance)
    {
        float d = Wrap(distance);
        int i = Array.BinarySearch(starts, d);
        if (i < 0) i = ~i - 1;
        i = Math.Clamp(i, 0, points.Length - 1);
        float seg = (i + 1 < points.Length ? starts[i + 1] : length) - starts[i];
        return (i, seg > 1e-6f ? (d - starts[i]) / seg : 0f);
    }

    float Sample(float[] values, float distance, float fallback)
    {
        if (values.Length == 0) return fallback;
        if (values.Length == 1) return values[0];
        var (i, t) = Locate(distance);
        return Mathf.LerpUnclamped(values[i], values[(i + 1) % values.Length], t);
    }
}
