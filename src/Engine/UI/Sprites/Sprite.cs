namespace Engine;

/// <summary>A picture for the UI: straight-alpha RGBA pixels, top row first, made by our own code.</summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height, byte[] pixels)
    {
        if (pixels.Length != width * height * 4) throw new ArgumentException("pixels must hold width × height RGBA values");
        Name = name; Width = width; Height = height; Pixels = pixels;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    /// <summary>Pixels at the left, top, right and bottom that a sliced UI image keeps unstretched.</summary>
    public (int Left, int Top, int Right, int Bottom) Border { get; init; }
}
