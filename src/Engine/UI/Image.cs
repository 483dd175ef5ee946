namespace Engine;

public enum ImageDrawMode
{
    /// <summary>The sprite stretched over the rect.</summary>
    Simple,
    /// <summary>Nine pieces: the sprite's border keeps its size (corners of a panel stay round), the middle stretches.</summary>
    Sliced,
}

/// <summary>A UI picture: a sprite (or a plain rectangle) tinted by a colour whose alpha is the opacity.</summary>
public sealed class Image : Component
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public ImageDrawMode DrawMode { get; set; } = ImageDrawMode.Simple;
    /// <summary>Keeps the sprite's proportions inside the rect (simple images only).</summary>
    public bool PreserveAspect { get; set; }
    /// <summary>Canvas units per sprite pixel of a sliced image's border.</summary>
    public float SliceScale { get; set; } = 1f;
}
