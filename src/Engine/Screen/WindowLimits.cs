namespace Engine;

/// <summary>
/// The sizes a window may be opened at: never smaller than a phone screen can still be read at, never larger than
/// a screen can show (a window of thousands of pixels a side that the screen clips costs seconds a frame to draw).
/// </summary>
public static class WindowLimits
{
    public const int MinWidth = 90, MinHeight = 160;
    /// <summary>The largest side asked for on the command line: an 8K screen's width.</summary>
    public const int MaxSide = 8192;

    /// <summary>
    /// The size to open a window asked for at <paramref name="width"/> × <paramref name="height"/>: raised to the
    /// smallest size, lowered to <see cref="MaxSide"/>, and shrunk to fit <paramref name="screen"/> (when known) keeping
    /// its shape.
    /// </summary>
    public static (int Width, int Height) Fit(int width, int height, (int Width, int Height)? screen)
    {
        int w = Math.Clamp(width, MinWidth, MaxSide), h = Math.Clamp(height, MinHeight, MaxSide);
        if (screen is var (sw, sh) && sw > 0 && sh > 0 && (w > sw || h > sh))
        {
            var scale = Math.Min(sw / (double)w, sh / (double)h);
            w = Math.Max(MinWidth, (int)(w * scale));
            h = Math.Max(MinHeight, (int)(h * scale));
        }
        return (w, h);
    }

    /// <summary>The shape of the phone held upright, width over height.</summary>
    const float UprightPhone = 450f / 975f;

    /// <summary>The share of a monitor's height the desktop leaves to windows (its panels and a title bar take the rest).</summary>
    public const float UsableHeight = 0.93f;
    /// <summary>The share of the usable height a first window takes.</summary>
    public const float FirstWindowShare = 0.8f;

    /// <summary>
    /// The size of the first window on a monitor of <paramref name="monitorWidth"/> × <paramref name="monitorHeight"/>,
    /// when no size is kept or given: an upright phone about 80 % of the usable height, narrow enough for the monitor.
    /// </summary>
    public static (int Width, int Height) FirstWindow(int monitorWidth, int monitorHeight)
    {
        var h = (int)MathF.Round(monitorHeight * UsableHeight * FirstWindowShare);
        var w = (int)MathF.Round(h * UprightPhone);
        if (w > monitorWidth * 0.9f) { w = (int)(monitorWidth * 0.9f); h = (int)MathF.Round(w / UprightPhone); }
        return (Math.Clamp(w, MinWidth, MaxSide), Math.Clamp(h, MinHeight, MaxSide));
    }

    /// <summary>
    /// Safe-area insets that leave at least half the screen's width and height: insets that would take more are cut
    /// down in proportion, so a mistyped notch never pushes the interface off the screen.
    /// </summary>
    public static (int Left, int Top, int Right, int Bottom) FitInsets((int Left, int Top, int Right, int Bottom) insets, int width, int height)
    {
        var (l, t, r, b) = insets;
        (l, r) = Within(Math.Max(0, l), Math.Max(0, r), width / 2);
        (t, b) = Within(Math.Max(0, t), Math.Max(0, b), height / 2);
        return (l, t, r, b);
    }

    static (int, int) Within(int a, int b, int most)
    {
        if (a + b <= most) return (a, b);
        var scale = most / (double)(a + b);
        return ((int)(a * scale), (int)(b * scale));
    }
}
