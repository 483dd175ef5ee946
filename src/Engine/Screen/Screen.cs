namespace Engine;

public enum ScreenOrientation { Portrait, PortraitUpsideDown, LandscapeLeft, LandscapeRight }

/// <summary>
/// The phone's screen, which on the desktop is the window: its size in pixels, orientation and safe area,
/// and the render resolution the game asks for (the render target scaled into the window).
/// </summary>
public static class Screen
{
    /// <summary>One host's screen.</summary>
    internal sealed class State(int width, int height)
    {
        public int Width = width, Height = height, RenderWidth = width, RenderHeight = height;
        public (int Left, int Top, int Right, int Bottom) SafeInsets;
        public bool FullScreen;
        public int RefreshRate = 60, TargetFrameRate = -1, VSyncCount = 1;

        public void SetWindowSize(int width, int height)
        {
            Width = width;
            Height = height;
        }
    }

    static State S => EngineContext.Current.ScreenState;

    public static int Width { get => S.Width; private set => S.Width = value; }
    public static int Height { get => S.Height; private set => S.Height = value; }
    public static ScreenOrientation Orientation => Width > Height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;
    /// <summary>Insets of the safe area in pixels: left, top, right, bottom.</summary>
    public static (int Left, int Top, int Right, int Bottom) SafeInsets { get => S.SafeInsets; set => S.SafeInsets = value; }
    /// <summary>The safe area in screen pixels, origin at the bottom left: at least half the screen each way, whatever the insets.</summary>
    public static Rect SafeArea
    {
        get
        {
            var (l, t, r, b) = WindowLimits.FitInsets(SafeInsets, Width, Height);
            return new Rect(l, b, Width - l - r, Height - t - b);
        }
    }
    public static bool IsMobilePlatform => false;
    public static int RenderWidth { get => S.RenderWidth; private set => S.RenderWidth = value; }
    public static int RenderHeight { get => S.RenderHeight; private set => S.RenderHeight = value; }
    public static bool FullScreen { get => S.FullScreen; set => S.FullScreen = value; }
    public static int RefreshRate { get => S.RefreshRate; private set => S.RefreshRate = value; }
    /// <summary>Frames per second the loop aims at; 0 or less means as fast as possible.</summary>
    public static int TargetFrameRate { get => S.TargetFrameRate; set => S.TargetFrameRate = value; }
    /// <summary>0 turns vertical sync off.</summary>
    public static int VSyncCount { get => S.VSyncCount; set => S.VSyncCount = value; }

    /// <summary>Sets the render resolution (and the wish for a full screen and a refresh rate).</summary>
    public static void SetResolution(int width, int height, bool fullScreen, int refreshRate = 60)
    {
        RenderWidth = Math.Max(1, width);
        RenderHeight = Math.Max(1, height);
        FullScreen = fullScreen;
        RefreshRate = refreshRate;
    }

    public static void SetWindowSize(int width, int height) => S.SetWindowSize(width, height);
}
