using System.Numerics;

namespace Engine;

/// <summary>
/// Turns a renderer's primitives into flat-shaded triangles, one submesh per material index. Managed only,
/// so the headless host and the tests can build and inspect models without a device.
/// </summary>
/// <remarks>
/// Triangles are wound so that, seen from outside in our left-handed world (Y up, +Z forward, +X right),
/// their corners run clockwise: after the projection they are counter-clockwise on screen, the face
/// OpenGL keeps by default.
/// </remarks>
public static class MeshBuilder
{
    const float MinArea = 1e-12f;

    public static MeshData Build(IReadOnlyList<MeshPart> parts)
    {
        var bins = new SortedDictionary<int, Bin>();
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var tris = new List<Tri>();
        foreach (var part in parts)
        {
            tris.Clear();
            Emit(part, tris);
            tris.RemoveAll(static t => Vector3.Cross(t.B - t.A, t.C - t.A).LengthSquared() < MinArea);
            if (tris.Count == 0) continue;
            var place = Matrix4x4.CreateFromQuaternion(Rotations.FromEuler(part.Rotation)) * Matrix4x4.CreateTranslation(part.Position);
            var placed = new Tri[tris.Count];
            float footY = float.MaxValue, topY = float.MinValue;
            for (var i = 0; i < tris.Count; i++)
            {
                var t = tris[i];
                var p = new Tri(Vector3.Transform(t.A, place), Vector3.Transform(t.B, place), Vector3.Transform(t.C, place),
                    Vector3.TransformNormal(t.Outward, place));
                placed[i] = p;
                foreach (var v in (ReadOnlySpan<Vector3>)[p.A, p.B, p.C])
                {
                    footY = MathF.Min(footY, v.Y); topY = MathF.Max(topY, v.Y);
                    min = Vector3.Min(min, v); max = Vector3.Max(max, v);
                }
            }
            if (!bins.TryGetValue(part.Material, out var bin)) bins[part.Material] = bin = new Bin();
            var height = topY - footY;
            foreach (var t in placed) bin.Add(t, footY, height);
        }
        if (bins.Count == 0) return new MeshData([], Vector3.Zero, Vector3.Zero);
        var subs = bins.Select(kv => new Submesh(kv.Key, kv.Value.Positions.ToArray(), kv.Value.Normals.ToArray(), kv.Value.Shades.ToArray())).ToArray();
        return new MeshData(subs, min, max);
    }

    /// <summary>One primitive of the given shape and size at the origin, material 0.</summary>
    public static MeshData Primitive(PrimitiveShape shape, Vector3 size, int segments = 16) =>
        Build([new MeshPart { Shape = shape, Size = size, Segments = segments }]);

    /// <summary>A flat disc of radius 1 facing up, shade 1 at its centre falling to 0 at its rim (a soft blob shadow).</summary>
    public static MeshData ShadowDisc(int segments)
    {
        var bin = new Bin();
        for (var j = 0; j < segments; j++)
        {
            float a0 = MathF.Tau * j / segments, a1 = MathF.Tau * (j + 1) / segments;
            var rim0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0));
            var rim1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1));
            bin.Add(new Tri(Vector3.Zero, rim0, rim1, Vector3.UnitY), footY: 0, height: 0);
        }
        // Shade by distance from the centre rather than by height.
        for (var i = 0; i < bin.Shades.Count; i++)
        {
            var x = bin.Positions[i * 3]; var z = bin.Positions[i * 3 + 2];
            bin.Shades[i] = 1f - MathF.Min(1f, MathF.Sqrt(x * x + z * z));
        }
        return new MeshData([new Submesh(0, bin.Positions.ToArray(), bin.Normals.ToArray(), bin.Shades.ToArray())], new Vector3(-1, 0, -1), new Vector3(1, 0, 1));
    }

    // A triangle in part space and the direction its face looks out to (only its side matters).
    readonly record struct Tri(Vector3 A, Vector3 B, Vector3 C, Vector3 Outward);

    sealed class Bin
    {
        public readonly List<float> Positions = new();
        public readonly List<float> Normals = new();
        public readonly List<float> Shades = new();

        public void Add(Tri t, float footY, float height)
        {
            var cross = Vector3.Cross(t.B - t.A, t.C - t.A);
            var n = Vector3.Normalize(cross);
            var b = t.B; var c = t.C;
            if (Vector3.Dot(n, t.Outward) > 0) (b, c) = (c, b); // wind clockwise seen from outside
            else n = -n;
            foreach (var v in (ReadOnlySpan<Vector3>)[t.A, b, c])
            {
                Positions.Add(v.X); Positions.Add(v.Y); Positions.Add(v.Z);
                Normals.Add(n.X); Normals.Add(n.Y); Normals.Add(n.Z);
                Shades.Add(height < 1e-5f ? 1f : Math.Clamp((v.Y - footY) / height, 0f, 1f));
            }
        }
    }

    static void Emit(MeshPart part, List<Tri> tris)
    {
        var h = part.Size * 0.5f;
        var n = Math.Max(3, part.Segments);
        switch (part.Shape)
        {
            case PrimitiveShape.Box: Box(h, tris); break;
            case PrimitiveShape.Plane:
                Face(new(-h.X, 0, -h.Z), new(h.X, 0, -h.Z), new(h.X, 0, h.Z), new(-h.X, 0, h.Z), Vector3.UnitY, tris); break;
            case PrimitiveShape.Quad:
                Face(new(-h.X, -h.Y, 0), new(h.X, -h.Y, 0), new(h.X, h.Y, 0), new(-h.X, h.Y, 0), -Vector3.UnitZ, tris); break;
            case PrimitiveShape.Sphere: Lathe(SphereProfile(h.Y, Math.Max(2, n / 2)), h, n, tris); break;
            case PrimitiveShape.Cylinder: Lathe([new(0, -h.Y), new(1, -h.Y), new(1, h.Y), new(0, h.Y)], h, n, tris); break;
            case PrimitiveShape.Cone: Lathe([new(0, -h.Y), new(1, -h.Y), new(0, h.Y)], h, n, tris); break;
            case PrimitiveShape.Capsule: Lathe(CapsuleProfile(h, Math.Max(2, n / 4)), h, n, tris); break;
            case PrimitiveShape.Torus: Torus(h, n, TorusSides(h, n), tris); break;
        }
    }

    static void Box(Vector3 h, List<Tri> tris)
    {
        Vector3 P(float x, float y, float z) => new(x * h.X, y * h.Y, z * h.Z);
        Face(P(-1, 1, -1), P(1, 1, -1), P(1, 1, 1), P(-1, 1, 1), Vector3.UnitY, tris);
        Face(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), -Vector3.UnitY, tris);
        Face(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1), Vector3.UnitX, tris);
        Face(P(-1, -1, -1), P(-1, 1, -1), P(-1, 1, 1), P(-1, -1, 1), -Vector3.UnitX, tris);
        Face(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), Vector3.UnitZ, tris);
        Face(P(-1, -1, -1), P(1, -1, -1), P(1, 1, -1), P(-1, 1, -1), -Vector3.UnitZ, tris);
    }

    // A quad given by its corners in order around it.
    static void Face(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 outward, List<Tri> tris)
    {
        tris.Add(new Tri(a, b, c, outward));
        tris.Add(new Tri(a, c, d, outward));
    }

    static Vector2[] SphereProfile(float hy, int rings)
    {
        var p = new Vector2[rings + 1];
        for (var k = 0; k <= rings; k++)
        {
            var a = MathF.PI * k / rings;
            p[k] = new Vector2(k == 0 || k == rings ? 0 : MathF.Sin(a), -MathF.Cos(a) * hy);
        }
        return p;
    }

    // The height includes both caps; a capsule shorter than it is wide is a sphere.
    static Vector2[] CapsuleProfile(Vector3 h, int capRings)
    {
        var cap = MathF.Min(h.Y, (h.X + h.Z) * 0.5f);
        var straight = h.Y - cap;
        var p = new List<Vector2>();
        for (var k = 0; k <= capRings; k++)
        {
            var a = MathF.PI * 0.5f * k / capRings;
            p.Add(new Vector2(k == 0 ? 0 : MathF.Sin(a), -straight - cap * MathF.Cos(a)));
        }
        for (var k = straight > 0 ? 0 : 1; k <= capRings; k++)
        {
            var a = MathF.PI * 0.5f * k / capRings;
            p.Add(new Vector2(k == capRings ? 0 : MathF.Cos(a), straight + cap * MathF.Sin(a)));
        }
        return p.ToArray();
    }

    // Revolves a profile of (radius factor, height) about the Y axis; the shape is convex, so its centre is inside it.
    static void Lathe(IReadOnlyList<Vector2> profile, Vector3 h, int segments, List<Tri> tris)
    {
        Vector3 P(Vector2 p, int j)
        {
            var a = MathF.Tau * j / segments;
            return new Vector3(p.X * h.X * MathF.Sin(a), p.Y, p.X * h.Z * MathF.Cos(a));
        }
        for (var i = 0; i + 1 < profile.Count; i++)
        for (var j = 0; j < segments; j++)
        {
            Vector3 a = P(profile[i], j), b = P(profile[i], j + 1), c = P(profile[i + 1], j + 1), d = P(profile[i + 1], j);
            tris.Add(new Tri(a, b, c, (a + b + c) / 3f));
            tris.Add(new Tri(a, c, d, (a + c + d) / 3f));
        }
    }

    /// <summary>
    /// Sides around a torus's tube: half its segments, but no more than keep the tube's facets about half as long as the
    /// ring's, and at least eight, a multiple of four so the tube keeps its full thickness and width. A ring a few pixels
    /// thick looks the same with eight sides as with sixteen, and a software rasteriser pays for every triangle.
    /// </summary>
    internal static int TorusSides(Vector3 h, int segments)
    {
        var half = Math.Max(3, segments / 2);
        var ring = MathF.Max(MathF.Max(0, h.X - h.Y), MathF.Max(0, h.Z - h.Y));
        if (ring <= 0) return half;
        var fine = ((int)MathF.Ceiling(segments * 2 * h.Y / ring) + 3) / 4 * 4;
        return Math.Min(half, Math.Max(8, fine));
    }

    // Lies in the XZ plane: the outer diameter is the size's x and z, the tube's thickness its y.
    static void Torus(Vector3 h, int segments, int sides, List<Tri> tris)
    {
        var r = h.Y;
        float ringX = MathF.Max(0, h.X - r), ringZ = MathF.Max(0, h.Z - r);
        Vector3 Centre(float a) => new(MathF.Sin(a) * ringX, 0, MathF.Cos(a) * ringZ);
        Vector3 P(int j, int k)
        {
            var a = MathF.Tau * j / segments;
            var b = MathF.Tau * k / sides;
            return new Vector3(MathF.Sin(a) * (ringX + r * MathF.Cos(b)), r * MathF.Sin(b), MathF.Cos(a) * (ringZ + r * MathF.Cos(b)));
        }
        for (var j = 0; j < segments; j++)
        {
            var centre = Centre(MathF.Tau * (j + 0.5f) / segments);
            for (var k = 0; k < sides; k++)
            {
                Vector3 a = P(j, k), b = P(j + 1, k), c = P(j + 1, k + 1), d = P(j, k + 1);
                tris.Add(new Tri(a, b, c, (a + b + c) / 3f - centre));
                tris.Add(new Tri(a, c, d, (a + c + d) / 3f - centre));
            }
        }
    }
}
