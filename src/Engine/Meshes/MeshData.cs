using System.Numerics;

namespace Engine;

/// <summary>A model built from primitives: one submesh per material index in use, and its local bounds.</summary>
public sealed class MeshData
{
    internal MeshData(Submesh[] submeshes, Vector3 min, Vector3 max)
    {
        Submeshes = submeshes;
        BoundsMin = min;
        BoundsMax = max;
    }

    /// <summary>Ordered by material index.</summary>
    public IReadOnlyList<Submesh> Submeshes { get; }
    public Vector3 BoundsMin { get; }
    public Vector3 BoundsMax { get; }
    public bool IsEmpty => Submeshes.Count == 0;
}
