using System.Numerics;

namespace LapRacer.Engine;

/// <summary>Float and vector helpers in degrees, matching the conventions of <see cref="Transform"/>.</summary>
public static class Mathf
{
    public const float PI = MathF.PI;
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;
    public const float Epsilon = 1e-6f;

    public static float Clamp(float v, float min, float max) => v < min ? min : v > max ? max : v;
    public static int Clamp(int v, int min, int max) => v < min ? min : v > max ? max : v;
    public static float Clamp01(float v) => Clamp(v, 0f, 1f);
    public static float Lerp(float a, float b, float t) => a + (b - a) * Clamp01(t);
    public static float LerpUnclamped(float a, float b, float t) => a + (b - a) * t;
    public static float InverseLerp(float a, float b, float v) => a == b ? 0f : Clamp01((v - a) / (b - a));
    public static float MoveTowards(float current, float target, float maxDelta)
        => MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
    public static bool Approximately(float a, float b) => MathF.Abs(a - b) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), 1e-6f);
    public static float Repeat(float t, float length) => Clamp(t - MathF.Floor(t / length) * length, 0f, length);

    /// <summary>Shortest signed difference from one angle to another, in degrees (-180..180].</summary>
    public static float DeltaAngle(float current, float target)
    {
        float d = Repeat(target - current, 360f);
        return d > 180f ? d - 360f : d;
    }

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Clamp01(t));
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var d = target - current;
        float len = d.Length();
        return len <= maxDistance || len < Epsilon ? target : current + d / len * maxDistance;
    }

    public static Vector3 Normalized(Vector3 v)
    {
        float len = v.Length();
        return len < 1e-9f ? Vector3.Zero : v / len;
    }

    /// <summary>Unsigned angle between two directions, in degrees.</summary>
    public static float Angle(Vector3 a, Vector3 b)
    {
        float denom = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (denom < 1e-12f) return 0f;
        return MathF.Acos(Clamp(Vector3.Dot(a, b) / denom, -1f, 1f)) * Rad2Deg;
    }

    /// <summary>Signed angle from a to b around an axis, positive counter-clockwise looking down the axis.</summary>
    public static float SignedAngle(Vector3 a, Vector3 b, Vector3 axis)
    {
        float angle = Angle(a, b);
        return Vector3.Dot(axis, Vector3.Cross(a, b)) < 0 ? -angle : angle;
    }

    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 normal)
    {
        float n2 = normal.LengthSquared();
        return n2 < 1e-12f ? v : v - normal * (Vector3.Dot(v, normal) / n2);
    }

    /// <summary>Rotation from Euler degrees: roll about Z, then pitch about X, then yaw about Y.</summary>
    public static Quaternion FromEuler(Vector3 deg) => FromEuler(deg.X, deg.Y, deg.Z);
    public static Quaternion FromEuler(float pitch, float yaw, float roll)
        => Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * Deg2Rad)
         * Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch * Deg2Rad)
         * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, roll * Deg2Rad);

    /// <summary>Euler degrees in [0, 360) of a rotation, the inverse of <see cref="FromEuler(Vector3)"/>.</summary>
    public static Vector3 ToEuler(Quaternion q)
    {
        var f = Vector3.Transform(Vector3.UnitZ, q);
        var x = Vector3.Transform(Vector3.UnitX, q);
        var y = Vector3.Transform(Vector3.UnitY, q);
        float pitch = MathF.Asin(Clamp(-f.Y, -1f, 1f));
        float yaw, roll;
        if (MathF.Abs(f.Y) < 0.9999f)
        {
            yaw = MathF.Atan2(f.X, f.Z);
            roll = MathF.Atan2(x.Y, y.Y);
        }
        else
        {
            yaw = MathF.Atan2(-x.Z, x.X);
            roll = 0f;
        }
        return new Vector3(Wrap360(pitch * Rad2Deg), Wrap360(yaw * Rad2Deg), Wrap360(roll * Rad2Deg));
    }

    static float Wrap360(float d)
    {
        d %= 360f;
        if (d < 0) d += 360f;
        return d >= 359.9999f ? 0f : d;
    }

    /// <summary>Rotation whose +Z points along <paramref name="forward"/> and +Y as near <paramref name="up"/> as it can.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var z = Normalized(forward);
        if (z == Vector3.Zero) return Quaternion.Identity;
        var x = Vector3.Cross(up, z);
        if (x.LengthSquared() < 1e-10f) x = Vector3.Cross(MathF.Abs(z.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX, z);
        x = Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        var m = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>Rotation of <paramref name="degrees"/> about the world up axis; positive turns left.</summary>
    public static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * Deg2Rad);

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = AngleBetween(from, to);
        if (angle < 1e-4f) return to;
        return Quaternion.Slerp(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    public static float AngleBetween(Quaternion a, Quaternion b)
    {
        // atan2 of the relative rotation keeps precision for tiny angles, where acos of a dot does not.
        var d = Quaternion.Inverse(a) * b;
        float s = MathF.Sqrt(d.X * d.X + d.Y * d.Y + d.Z * d.Z);
        return 2f * MathF.Atan2(s, MathF.Abs(d.W)) * Rad2Deg;
    }
}
