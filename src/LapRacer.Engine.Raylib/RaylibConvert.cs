using System.Numerics;
using RL = Raylib_cs;

namespace LapRacer.Engine.Raylib;

/// <summary>Conversions between engine values and Raylib's.</summary>
public static class RaylibConvert
{
    public static RL.Color ToRaylib(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RL.Color(r, g, b, a);
    }

    /// <summary>
    /// System.Numerics multiplies row vectors (translation in the last row); Raylib's matrices are laid out for
    /// column vectors, so every matrix crosses over transposed.
    /// </summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 m) => Matrix4x4.Transpose(m);
}
