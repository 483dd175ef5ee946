namespace Engine;

/// <summary>
/// The host's pause. While paused the loop still reads input, runs the hooks of <see cref="IOnPausedFrame"/>
/// components and the frame systems (the UI lays out, draws and takes its clicks) with no time passing; nothing
/// else of the game runs and no clock moves, game time and real time alike, so a game paused and resumed goes on
/// exactly as if it had never stopped.
/// </summary>
public static class Pause
{
    static bool _windowAway;

    public static bool IsPaused { get; set; }

    /// <summary>
    /// Raised at the start of the first frame after the window lost its focus or was minimised, before anything of
    /// the game runs in it, so that a game can pause itself and not go on under the player's hand.
    /// </summary>
    public static event Action? WindowAway;

    /// <summary>The host saw its window lose the focus or go to sleep.</summary>
    public static void NoteWindowAway() => _windowAway = true;

    internal static void RaiseWindowAway()
    {
        if (!_windowAway) return;
        _windowAway = false;
        WindowAway?.Invoke();
    }

    internal static void Reset()
    {
        IsPaused = false;
        _windowAway = false;
        WindowAway = null;
    }
}
