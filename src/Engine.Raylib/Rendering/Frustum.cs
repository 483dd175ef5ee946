/*
 * Derives six inward-facing planes from a matrix once, then tests spheres against them; one is
 * rejected only when wholly behind a single plane, so a sphere near a corner can pass though
 * unseen.
 */
using System.Numerics;

namespace Engine;

/// <summary>The six planes of a view-projection (row vectors), for skipping what the camera cannot see.</summary>
internal readonly struct Frustum
{
    readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    public Frustum(Matrix4x4 m)
    {
        // Columns, since a row vector's dot products with them give clip x, y, z and w: -w <= x
        // becomes dot(c4 + c1, p) >= 0.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _left = Normalize(c4 + c1); _right = Normalize(c4 - c1);
        _bottom = Normalize(c4 + c2); _top = Normalize(c4 - c2);
        _near = Normalize(c4 + c3); _far = Normalize(c4 - c3);
    }

    static Vector4 Normalize(Vector4 p)
    {
        // Unit normals make each dot product a distance that Touches can compare with a radius.
        var len = new Vector3(p.X, p.Y, p.Z).Length();
        return len > 0 ? p / len : p;
    }

    public bool Touches(Vector3 center, float radius)
    {
        var c = new Vector4(center, 1);
        return Vector4.Dot(_left, c) >= -radius && Vector4.Dot(_right, c) >= -radius
            && Vector4.Dot(_bottom, c) >= -radius && Vector4.Dot(_top, c) >= -radius
            && Vector4.Dot(_near, c) >= -radius && Vector4.Dot(_far, c) >= -radius;
    }
}
