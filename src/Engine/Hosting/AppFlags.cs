namespace Engine;

/// <summary>
/// How a run ends when the game, not the player, ends it: the game sets them, the window host reads them.
/// </summary>
public static class AppFlags
{
    /// <summary>One host's switches.</summary>
    internal sealed class State
    {
        public bool QuitRequested;
        public int QuitStatus;
    }

    static State S => EngineContext.Current.FlagState;

    /// <summary>Set by the game when it is done (a plan of races played out); the window host then saves and exits with <see cref="QuitStatus"/>.</summary>
    public static bool QuitRequested { get => S.QuitRequested; set => S.QuitRequested = value; }
    /// <summary>The exit status of a run the game ended through <see cref="QuitRequested"/>; 0 unless the game says otherwise.</summary>
    public static int QuitStatus { get => S.QuitStatus; set => S.QuitStatus = value; }
}
