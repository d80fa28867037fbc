using System.Numerics;

namespace LapRacer.Engine;

/// <summary>
/// A smooth camera track through its waypoints (given in the object's local space): a Catmull-Rom curve,
/// measured by length so a steady parameter moves the camera at a steady speed.
/// </summary>
public sealed class CameraPath : Component
{
    const int SamplesPerSegment = 16;
    Vector3[] points = [];
    bool isLooped;
    float[] lengths = []; // arc length at each sample, for length-true evaluation

    public Vector3[] waypoints
    {
        get => points;
        set { points = value ?? []; lengths = []; }
    }

    /// <summary>Closes the track from the last waypoint back to the first.</summary>
    public bool looped
    {
        get => isLooped;
        set { isLooped = value; lengths = []; }
    }

    public float PathLength
    {
        get
        {
            var l = Lengths();
            return l.Length == 0 ? 0f : l[^1];
        }
    }

    /// <summary>World position at a share of the length, 0 at the start, 1 at the end.</summary>
    public Vector3 EvaluatePosition(float normalized) => EvaluatePositionAtDistance(Spread(normalized) * PathLength);

    public Vector3 EvaluatePositionAtDistance(float distance) => transform.TransformPoint(Local(ParameterAt(distance)));

    /// <summary>World direction of travel at a share of the length.</summary>
    public Vector3 EvaluateTangent(float normalized)
    {
        float d = Spread(normalized) * PathLength;
        var a = Local(ParameterAt(d - 0.05f));
        var b = Local(ParameterAt(d + 0.05f));
        return Mathf.Normalized(transform.TransformDirection(b - a));
    }

    float Spread(float normalized) => isLooped ? Mathf.Repeat(normalized, 1f) : Mathf.Clamp01(normalized);

    int Segments => points.Length < 2 ? 0 : isLooped ? points.Length : points.Length - 1;

    float[] Lengths()
    {
        if (lengths.Length > 0 || Segments == 0) return lengths;
        int n = Segments * SamplesPerSegment;
        var l = new float[n + 1];
        var prev = Local(0f);
        for (int i = 1; i <= n; i++)
        {
            var p = Local((float)i / SamplesPerSegment);
            l[i] = l[i - 1] + Vector3.Distance(prev, p);
            prev = p;
        }
        return lengths = l;
    }

    /// <summary>Curve parameter (segment index plus fraction) at a length along the track.</summary>
    float ParameterAt(float distance)
    {
        var l = Lengths();
        if (l.Length == 0) return 0f;
        float total = l[^1];
        distance = isLooped && total > 0 ? Mathf.Repeat(distance, total) : Mathf.Clamp(distance, 0f, total);
        int i = Array.BinarySearch(l, distance);
        if (i >= 0) return (float)i / SamplesPerSegment;
        i = ~i;
        if (i <= 0) return 0f;
        if (i >= l.Length) return (float)(l.Length - 1) / SamplesPerSegment;
        float f = (distance - l[i - 1]) / MathF.Max(l[i] - l[i - 1], 1e-6f);
        return (i - 1 + f) / SamplesPerSegment;
    }

    Vector3 Local(float u)
    {
        if (points.Length == 0) return Vector3.Zero;
        if (points.Length == 1) return points[0];
        int segments = Segments;
        u = Mathf.Clamp(u, 0f, segments);
        int s = Math.Min((int)u, segments - 1);
        float t = u - s;
        Vector3 P(int k) => isLooped ? points[((k % points.Length) + points.Length) % points.Length] : points[Math.Clamp(k, 0, points.Length - 1)];
        var p0 = P(s - 1); var p1 = P(s); var p2 = P(s + 1); var p3 = P(s + 2);
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}
