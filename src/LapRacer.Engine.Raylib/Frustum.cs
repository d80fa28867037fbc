/*
 * Derives six inward-facing planes from a matrix once, then tests spheres given in the space that
 * matrix maps from. A sphere is rejected when it lies wholly behind one plane, so one near a
 * corner may pass while out of view.
 */
using System.Numerics;

namespace LapRacer.Engine.Raylib;

/// <summary>The six planes of a view-projection (row vectors, OpenGL clip depth), for culling bounding spheres.</summary>
internal readonly struct Frustum
{
    readonly Vector4 p0, p1, p2, p3, p4, p5;

    public Frustum(Matrix4x4 m)
    {
        // With row vectors, clip x is the dot product with column 1, so -w <= x becomes c4 + c1 >=
        // 0.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        p0 = c4 + c1; p1 = c4 - c1; p2 = c4 + c2; p3 = c4 - c2; p4 = c4 + c3; p5 = c4 - c3;
    }

    public bool Intersects(Vector3 centre, float radius)
        => Inside(p0, centre, radius) && Inside(p1, centre, radius) && Inside(p2, centre, radius)
        && Inside(p3, centre, radius) && Inside(p4, centre, radius) && Inside(p5, centre, radius);

    static bool Inside(Vector4 p, Vector3 c, float r)
    {
        var n = new Vector3(p.X, p.Y, p.Z);
        // The planes are not normalised, so the radius is scaled by the normal's length instead.
        return Vector3.Dot(n, c) + p.W >= -r * n.Length();
    }
}
