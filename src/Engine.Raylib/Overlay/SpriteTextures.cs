/*
 * Uploads a sprite's pixels the first time Get sees that instance, then answers from the
 * dictionary until Dispose unloads the textures.
 */
using Raylib_cs;

namespace Engine;

/// <summary>Device textures of our managed sprites, uploaded on first use and kept per sprite instance.</summary>
internal sealed class SpriteTextures : IDisposable
{
    /// <summary>
    /// Compared by reference, so two sprites with equal contents get a texture each.
    /// </summary>
    readonly Dictionary<Sprite, Texture2D> _textures = new(ReferenceEqualityComparer.Instance);

    public Texture2D Get(Sprite sprite)
    {
        if (_textures.TryGetValue(sprite, out var t)) return t;
        unsafe
        {
            // The pin stops the collector moving the pixels while raylib reads them through a raw
            // pointer; managed memory still owns them, so the image is not unloaded.
            fixed (byte* pixels = sprite.Pixels)
            {
                var image = new Raylib_cs.Image
                {
                    Data = pixels, Width = sprite.Width, Height = sprite.Height, Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                t = Raylib.LoadTextureFromImage(image);
            }
        }
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        _textures[sprite] = t;
        return t;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
        _textures.Clear();
    }
}
