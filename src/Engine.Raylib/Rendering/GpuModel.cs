/*
 * Copies each submesh into raylib-allocated arrays and uploads it when constructed, keeping mesh
 * and material index at the same position in two arrays. The bounds are taken over unchanged, and
 * Center and Radius derive a bounding sphere from them. The instance owns its meshes until
 * Dispose.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine;

/// <summary>A model uploaded to the device: one raylib mesh per submesh, and the local bounds it came with.</summary>
internal sealed class GpuModel : IDisposable
{
    public GpuModel(MeshData data)
    {
        Meshes = new Mesh[data.Submeshes.Count];
        MaterialIndices = new int[data.Submeshes.Count];
        for (var i = 0; i < Meshes.Length; i++)
        {
            Meshes[i] = Upload(data.Submeshes[i]);
            MaterialIndices[i] = data.Submeshes[i].MaterialIndex;
        }
        BoundsMin = data.BoundsMin;
        BoundsMax = data.BoundsMax;
    }

    public Mesh[] Meshes { get; }
    public int[] MaterialIndices { get; }
    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }
    public Vector3 Center => (BoundsMin + BoundsMax) * 0.5f;
    /// <summary>
    /// Half the box's diagonal, so the sphere around Center encloses every corner: a 2 by 2 by 1
    /// box has diagonal 3 and radius 1.5.
    /// </summary>
    public float Radius => (BoundsMax - BoundsMin).Length() * 0.5f;

    /// <summary>The renderer's state when this was built; a change means rebuild.</summary>
    public int Version { get; init; }
    public object? Parts { get; init; }

    static unsafe Mesh Upload(Submesh s)
    {
        var mesh = new Mesh(s.VertexCount, s.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        s.Positions.CopyTo(new Span<float>(mesh.Vertices, s.VertexCount * 3));
        s.Normals.CopyTo(new Span<float>(mesh.Normals, s.VertexCount * 3));
        var uv = new Span<float>(mesh.TexCoords, s.VertexCount * 2);
        // The shade travels in u, one per vertex, and v stays 0.
        for (var i = 0; i < s.VertexCount; i++) { uv[i * 2] = s.Shades[i]; uv[i * 2 + 1] = 0; }
        // Passed by ref because raylib writes the buffer ids into the struct; false asks for
        // static buffers.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var m in Meshes) Raylib.UnloadMesh(m);
    }
}
