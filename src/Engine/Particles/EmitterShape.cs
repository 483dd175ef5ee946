namespace Engine;

/// <summary>
/// Where an effect emits, in its local space: at its origin, anywhere in a sphere of radius
/// EmitSize.x, in a box of size EmitSize, or on a flat ring of radius EmitSize.x in the local XZ plane.
/// </summary>
public enum EmitterShape { Point, Sphere, Box, Circle }
