using Engine;

namespace SkyDash;

/// <summary>
/// The game's icon, drawn by our own sprite recipe (content/Icon/SkyDash.sprite.json): the window's icon at
/// start, and, written once as a PNG, the icon the Linux desktop entry shows (packaging/linux/skydash.png).
/// </summary>
public static class AppIcon
{
    public const string RecipeFile = "Icon/SkyDash.sprite.json";

    public static Sprite Render(string contentRoot) =>
        SpriteRecipe.Render("Icon/SkyDash", ContentFile.ReadAllText(Path.Combine(contentRoot, RecipeFile), RecipeFile), RecipeFile);

    /// <summary>The icon as the PNG file the desktop entry names.</summary>
    public static byte[] Png(string contentRoot)
    {
        var icon = Render(contentRoot);
        return PngCodec.Encode(icon.Width, icon.Height, icon.Pixels);
    }
}
