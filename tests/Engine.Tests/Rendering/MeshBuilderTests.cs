/*
 * Checks the geometry MeshBuilder makes without drawing it: bounds, winding, flat normals, the
 * sides of a torus tube, the split by material and the shade values. Primitive is tested for
 * single shapes and Build for lists of parts that are placed, turned and merged. Triangles are
 * read as three consecutive vertices of a submesh, so triangle t starts at vertex t * 3.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Rendering;

public class MeshBuilderTests
{
    [Theory]
    [InlineData(PrimitiveShape.Box)]
    [InlineData(PrimitiveShape.Sphere)]
    [InlineData(PrimitiveShape.Cylinder)]
    [InlineData(PrimitiveShape.Capsule)]
    [InlineData(PrimitiveShape.Cone)]
    [InlineData(PrimitiveShape.Torus)]
    [InlineData(PrimitiveShape.Plane)]
    [InlineData(PrimitiveShape.Quad)]
    public void Every_shape_fills_its_size_with_flat_outward_faces_wound_one_way(PrimitiveShape shape)
    {
        // The three sides differ, so a shape that mixed up its axes would miss the expected
        // bounds.
        var size = shape == PrimitiveShape.Torus ? new Vector3(4, 1, 6) : new Vector3(2, 3, 4);
        var mesh = MeshBuilder.Primitive(shape, size, segments: 16);

        var sub = Assert.Single(mesh.Submeshes);
        Assert.True(sub.TriangleCount >= 2);
        // A plane lies in XZ and a quad in XY, so the size across each is ignored and that bound
        // is 0; the solids reach half their size either way from the origin.
        var expectedMax = shape switch
        {
            PrimitiveShape.Plane => new Vector3(1, 0, 2),
            PrimitiveShape.Quad => new Vector3(1, 1.5f, 0),
            PrimitiveShape.Torus => new Vector3(2, 0.5f, 3),
            _ => size / 2,
        };
        AssertNear(expectedMax, mesh.BoundsMax);
        AssertNear(-expectedMax, mesh.BoundsMin);

        for (var t = 0; t < sub.TriangleCount; t++)
        {
            Vector3 a = sub.Vertex(t * 3), b = sub.Vertex(t * 3 + 1), c = sub.Vertex(t * 3 + 2);
            var n = sub.Normal(t * 3);
            // Equal normals at all three corners are what makes a face flat-shaded.
            Assert.Equal(n, sub.Normal(t * 3 + 1));
            Assert.Equal(n, sub.Normal(t * 3 + 2));
            Assert.InRange(n.Length(), 0.999f, 1.001f);
            // Clockwise seen from outside: the right-hand cross product points into the shape.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), n) < 0, $"triangle {t} is wound the other way");
            var centroid = (a + b + c) / 3;
            // This test needs a solid that surrounds its origin: faces inside a torus's hole look
            // toward the centre, and a plane or quad runs through the origin, where the dot
            // product is 0.
            if (shape is not (PrimitiveShape.Torus or PrimitiveShape.Plane or PrimitiveShape.Quad))
                Assert.True(Vector3.Dot(n, centroid) > 0, $"triangle {t} faces inward");
        }
    }

    // A thin ring gets no more sides round its tube than it needs, but keeps its whole thickness; a fat one keeps half its segments.
    [Theory]
    [InlineData(2.3f, 0.1f, 28, 8)]    // a pickup's glowing ring, a few pixels thick
    [InlineData(2.46f, 0.26f, 24, 8)]
    [InlineData(1.34f, 0.26f, 12, 6)]  // a coin's rim, as it always was
    [InlineData(3.5f, 1.3f, 24, 12)]   // a doughnut
    [InlineData(4f, 0.5f, 40, 12)]
    [InlineData(1f, 1f, 16, 8)]        // no hole at all
    public void A_torus_tube_has_as_many_sides_as_its_thickness_needs(float diameter, float thickness, int segments, int sides)
    {
        var size = new Vector3(diameter, thickness, diameter);
        Assert.Equal(sides, MeshBuilder.TorusSides(size * 0.5f, segments));
        // A ring of corners can have one at the very top and one at the very bottom, a quarter
        // turn from its sides, when their number divides by four; the six-sided case ends here
        // because its height may fall short of the thickness.
        if (sides % 4 != 0) return;
        var mesh = MeshBuilder.Primitive(PrimitiveShape.Torus, size, segments);
        Assert.Equal(thickness / 2, mesh.BoundsMax.Y, 1e-5f);
        Assert.Equal(-thickness / 2, mesh.BoundsMin.Y, 1e-5f);
    }

    [Fact]
    public void Parts_are_placed_and_split_into_submeshes_by_material()
    {
        var mesh = MeshBuilder.Build([
            new MeshPart { Shape = PrimitiveShape.Box, Size = new(2, 1, 4), Rotation = new(0, 90, 0), Position = new(10, 0, 0), Material = 1 },
            new MeshPart { Shape = PrimitiveShape.Sphere, Size = new(1, 1, 1), Position = new(0, 5, 0), Material = 0 },
            new MeshPart { Shape = PrimitiveShape.Cone, Position = new(0, -5, 0), Material = 1 },
        ]);

        // Submeshes come in order of material, although the first part listed uses material 1.
        Assert.Equal([0, 1], mesh.Submeshes.Select(s => s.MaterialIndex));
        // A box has 12 triangles with three vertices of their own each, so 36 remain once the
        // cone, which shares material 1, is taken off.
        Assert.Equal(12 * 3, mesh.Submeshes[1].VertexCount - ConeVertices());
        AssertNear(new Vector3(-0.5f, -5.5f, -1), mesh.BoundsMin);
        // The quarter turn swaps the box's 2 and 4, so it spans x from 8 to 12 and z from -1 to 1;
        // the sphere's top gives y = 5 + 0.5.
        AssertNear(new Vector3(12, 5.5f, 1), mesh.BoundsMax);

        static int ConeVertices() => MeshBuilder.Primitive(PrimitiveShape.Cone, Vector3.One).Submeshes[0].VertexCount;
    }

    [Fact]
    public void Shade_runs_from_each_parts_foot_to_its_top()
    {
        var mesh = MeshBuilder.Build([
            new MeshPart { Shape = PrimitiveShape.Box, Size = new(1, 2, 1) },
            new MeshPart { Shape = PrimitiveShape.Box, Size = new(1, 1, 1), Position = new(0, 10, 0) },
        ]);
        var sub = mesh.Submeshes[0];
        for (var i = 0; i < sub.VertexCount; i++)
        {
            var y = sub.Vertex(i).Y;
            // The first box spans y from -1 to 1 and the second from 9.5 to 10.5, so each formula
            // runs from 0 to 1 over its own part; y < 5 tells the parts apart.
            var expected = y < 5 ? (y + 1) / 2 : y - 9.5f;
            Assert.Equal(expected, sub.Shades[i], 4);
        }
    }

    [Fact]
    public void A_part_with_no_extent_gives_no_triangles()
    {
        var mesh = MeshBuilder.Build([new MeshPart { Shape = PrimitiveShape.Sphere, Size = Vector3.Zero }]);
        Assert.True(mesh.IsEmpty);
    }

    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
