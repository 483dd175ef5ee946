namespace Engine;

/// <summary>A bend of a mesh by an angle in degrees about its local X axis; held by rigs that drive wings.</summary>
public sealed class BendDeformer : Component
{
    public float Angle { get; set; }
}
