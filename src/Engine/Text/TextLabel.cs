using System.Numerics;

namespace Engine;

/// <summary>
/// A text in the 3D world, such as a name over a runner's head: drawn at its object's projected position
/// (plus <see cref="Offset"/> in world units), always facing the camera, at a fixed size in render-target
/// pixels, and fading into the fog with the scene.
/// </summary>
public sealed class TextLabel : Component
{
    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    /// <summary>Height of the letters in render-target pixels.</summary>
    public float FontSize { get; set; } = 30;
    public Color OutlineColor { get; set; } = new(0.08f, 0.08f, 0.12f, 1f);
    /// <summary>Outline thickness in render-target pixels; 0 draws none.</summary>
    public float OutlineWidth { get; set; } = 3;
    /// <summary>World-space offset from the object's position.</summary>
    public Vector3 Offset { get; set; }

    public Vector3 WorldPosition => Transform.Position + Offset;
}
