namespace Engine;

/// <summary>
/// What the player set and expects back next time: the volumes (percent), the mute, full screen, the
/// window's size and place (null until a window has been seen) and the frames' pacing (null: the game's own).
/// Kept in <see cref="SettingsFile"/>.
/// </summary>
public sealed record Settings
{
    public const int MaxWindowSide = 16384;
    /// <summary>Further than any desktop reaches; a place beyond it is not a place.</summary>
    public const int MaxWindowOffset = 100_000;

    public int MasterVolume { get; init; } = 100;
    public int MusicVolume { get; init; } = 100;
    public bool Muted { get; init; }
    public bool FullScreen { get; init; }
    public (int Width, int Height)? WindowSize { get; init; }
    public (int X, int Y)? WindowPosition { get; init; }
    public PaceChoice? Pacing { get; init; }
}
