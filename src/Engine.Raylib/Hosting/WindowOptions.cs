namespace Engine;

/// <summary>What the windowed host needs beyond <see cref="HostOptions"/>.</summary>
public sealed class WindowOptions
{
    /// <summary>The window's title; the app names it.</summary>
    public string Title { get; set; } = "";
    /// <summary>The window's class, by which the desktop matches it to its entry (StartupWMClass); empty takes the title.</summary>
    public string WindowClass { get; set; } = "";
    /// <summary>The window's icon at each size it comes in, or null for the system's default; it may still be being drawn while the window opens.</summary>
    public Task<IReadOnlyList<Sprite>>? Icon { get; set; }
    /// <summary>Start in full screen (F11 toggles it).</summary>
    public bool FullScreen { get; set; }
    /// <summary>Run this many frames, then quit with success; null runs until the player quits.</summary>
    public int? Frames { get; set; }
    /// <summary>Where to write the last frame, as the window shows it, as a PNG file.</summary>
    public string? ScreenshotPath { get; set; }
    /// <summary>Seconds each frame advances the game whatever the clock says, so a slow machine plays the same race in slow motion; null follows the clock.</summary>
    public float? FrameTime { get; set; }
    /// <summary>Where the game's state pictures go (<see cref="FrameCapture"/>); null takes none.</summary>
    public string? ShotsDir { get; set; }
    /// <summary>Open the window at the size and place, and in the full screen, the settings kept from last time (the app does unless given a size).</summary>
    public bool RestoreSavedWindow { get; set; }
    /// <summary>The pacing for this run (--fps), over the saved one and the game's; null leaves those.</summary>
    public PaceChoice? Pacing { get; set; }
    /// <summary>With no window size kept, open the first window sized from its monitor (<see cref="WindowLimits.FirstWindow"/>) rather than at the options' size (the app does unless given a size).</summary>
    public bool SizeFromMonitor { get; set; }
    /// <summary>
    /// A scripted player plays (the game's autoplay): the game runs on whatever the focus does, minimised included, and is
    /// never told the window went away. Without it, a window without the focus passes no input to the game and tells it
    /// every frame that the window is away, so a race running then is paused.
    /// </summary>
    public bool PlaysWithoutFocus { get; set; }
    /// <summary>Forget the saved progress before the scene loads.</summary>
    public bool ResetProgress { get; set; }
}
