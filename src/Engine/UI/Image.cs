namespace Engine.UI;

/// <summary>A UI picture: a sprite (or a plain rectangle) tinted by a colour.</summary>
public sealed class Image : Component
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
}
