using System.Numerics;

namespace Engine;

/// <summary>
/// Where the render target sits in the window: as large as fits, keeping its aspect, centred, with bars on the
/// other axis. The pointer is mapped through the same rectangle, so a press lands where the picture shows it.
/// </summary>
public readonly record struct Letterbox(float X, float Y, float Width, float Height)
{
    /// <summary>The fit of a <paramref name="targetWidth"/> × <paramref name="targetHeight"/> picture in a window (top-left origin).</summary>
    public static Letterbox Fit(int targetWidth, int targetHeight, int windowWidth, int windowHeight)
    {
        if (targetWidth <= 0 || targetHeight <= 0 || windowWidth <= 0 || windowHeight <= 0) return new Letterbox(0, 0, 0, 0);
        var scale = MathF.Min(windowWidth / (float)targetWidth, windowHeight / (float)targetHeight);
        float w = targetWidth * scale, h = targetHeight * scale;
        return new Letterbox(MathF.Round((windowWidth - w) * 0.5f), MathF.Round((windowHeight - h) * 0.5f), w, h);
    }

    /// <summary>The shape of the phone held upright, width over height, shown when the window itself lies on its side.</summary>
    public const float UprightPhone = 450f / 975f;

    /// <summary>
    /// The phone's screen a window of this size shows at start, in pixels: the window itself when it stands upright
    /// (or is square), else the tallest upright phone that fits in it, so a landscape window or monitor shows the
    /// phone pillarboxed from the first frame instead of lending it its own shape.
    /// </summary>
    public static (int Width, int Height) PhoneScreen(int windowWidth, int windowHeight)
    {
        if (windowWidth <= windowHeight) return (Math.Max(1, windowWidth), Math.Max(1, windowHeight));
        return (Math.Max(1, (int)MathF.Round(windowHeight * UprightPhone)), Math.Max(1, windowHeight));
    }

    /// <summary>The size in whole pixels of the picture as this fit shows it: the phone's screen in the window.</summary>
    public (int Width, int Height) ScreenSize => (Math.Max(1, (int)MathF.Round(Width)), Math.Max(1, (int)MathF.Round(Height)));

    /// <summary>
    /// A mouse position in window pixels (origin top left, y down) as a screen point of a
    /// <paramref name="screenWidth"/> × <paramref name="screenHeight"/> screen (origin bottom left, y up).
    /// </summary>
    public Vector2 WindowToScreen(Vector2 mouse, int screenWidth, int screenHeight)
    {
        if (Width <= 0 || Height <= 0) return Vector2.Zero;
        var u = (mouse.X - X) / Width;
        var v = (mouse.Y - Y) / Height;
        return new Vector2(u * screenWidth, (1 - v) * screenHeight);
    }
}
