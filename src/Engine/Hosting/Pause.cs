namespace Engine;

/// <summary>
/// The host's pause. While paused the loop still reads input, runs the hooks of <see cref="IOnPausedFrame"/>
/// components, the mixer and the UI (which lays out, draws and takes its clicks) with no time passing; nothing else
/// of the game runs and no clock moves, game time and real time alike, so a game paused and resumed goes on
/// exactly as if it had never stopped.
/// </summary>
public static class Pause
{
    /// <summary>One host's pause.</summary>
    internal sealed class State
    {
        public bool Paused, WindowAway;
        public Action? OnWindowAway;
    }

    static State S => EngineContext.Current.PauseState;

    public static bool IsPaused { get => S.Paused; set => S.Paused = value; }

    /// <summary>
    /// Raised at the start of the first frame after the window lost its focus or was minimised, before anything of
    /// the game runs in it, so that a game can pause itself and not go on under the player's hand.
    /// </summary>
    public static event Action? WindowAway
    {
        add => S.OnWindowAway += value;
        remove => S.OnWindowAway -= value;
    }

    /// <summary>The host saw its window lose the focus or go to sleep.</summary>
    public static void NoteWindowAway() => S.WindowAway = true;

    internal static void RaiseWindowAway(State s)
    {
        if (!s.WindowAway) return;
        s.WindowAway = false;
        s.OnWindowAway?.Invoke();
    }
}
