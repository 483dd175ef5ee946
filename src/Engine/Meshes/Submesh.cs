using System.Numerics;

namespace Engine;

/// <summary>
/// The triangles of a model that share one material index, flat shaded: every triangle has its own three
/// vertices and its face normal. Shade runs from 0 at the foot of the primitive a vertex belongs to up to 1
/// at its top; the lit shader blends "_ColorDimCurve" into "_Color" along it.
/// </summary>
public sealed class Submesh
{
    internal Submesh(int materialIndex, float[] positions, float[] normals, float[] shades)
    {
        MaterialIndex = materialIndex;
        Positions = positions;
        Normals = normals;
        Shades = shades;
    }

    public int MaterialIndex { get; }
    /// <summary>x, y, z per vertex, three vertices a triangle, in the object's local space.</summary>
    public float[] Positions { get; }
    public float[] Normals { get; }
    public float[] Shades { get; }
    public int VertexCount => Shades.Length;
    public int TriangleCount => VertexCount / 3;

    public Vector3 Vertex(int i) => new(Positions[i * 3], Positions[i * 3 + 1], Positions[i * 3 + 2]);
    public Vector3 Normal(int i) => new(Normals[i * 3], Normals[i * 3 + 1], Normals[i * 3 + 2]);
}
