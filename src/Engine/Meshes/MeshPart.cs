using System.Numerics;

namespace Engine;

public enum PrimitiveShape { Box, Sphere, Cylinder, Capsule, Cone, Torus, Plane, Quad }

/// <summary>
/// One primitive of a renderer's model, placed in the object's local space. Its material index picks
/// the renderer's material (a submesh); models are built from a handful of these.
/// </summary>
public sealed class MeshPart
{
    public PrimitiveShape Shape { get; set; } = PrimitiveShape.Box;
    public Vector3 Position { get; set; }
    /// <summary>Local Euler angles in degrees.</summary>
    public Vector3 Rotation { get; set; }
    /// <summary>The box's size; a sphere's, cylinder's or cone's diameter (x, z) and height (y); a torus's outer diameter (x, z) and tube thickness (y).</summary>
    public Vector3 Size { get; set; } = Vector3.One;
    public int Material { get; set; }
    /// <summary>Round segments of curved shapes.</summary>
    public int Segments { get; set; } = 16;

    internal MeshPart Copy() => (MeshPart)MemberwiseClone();
}
