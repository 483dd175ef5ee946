using Raylib_cs;

namespace Engine;

/// <summary>Meshes rewritten every frame (particles, blob shadows): allocated once at a capacity, refilled in place.</summary>
internal static class DynamicMeshes
{
    /// <summary>A mesh of <paramref name="capacity"/> vertices with positions, normals, colours and texture coordinates, not yet uploaded.</summary>
    public static Mesh Allocate(int capacity)
    {
        var mesh = new Mesh(capacity, capacity / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocTexCoords();
        return mesh;
    }
}
