namespace Engine;

/// <summary>
/// Game-level switches from the command line, read by the game and the audio engine. The app sets them
/// before its host starts; a host sets <see cref="Autoplay"/> from its options and leaves the rest.
/// </summary>
public static class AppFlags
{
    /// <summary>One host's switches.</summary>
    internal sealed class State
    {
        public bool Autoplay, QuitRequested;
        public int QuitStatus;
        public IReadOnlyList<bool>? AutoplayPlan;
    }

    static State S => EngineContext.Current.FlagState;

    /// <summary>The player steers by itself (window tests, demos).</summary>
    public static bool Autoplay { get => S.Autoplay; set => S.Autoplay = value; }
    /// <summary>The outcomes the self-steering player aims for, race by race (true wins); null always tries to win.</summary>
    public static IReadOnlyList<bool>? AutoplayPlan { get => S.AutoplayPlan; set => S.AutoplayPlan = value; }
    /// <summary>Set by the game when it is done (an autoplay plan played out); the window host then saves and exits with <see cref="QuitStatus"/>.</summary>
    public static bool QuitRequested { get => S.QuitRequested; set => S.QuitRequested = value; }
    /// <summary>The exit status of a run the game ended through <see cref="QuitRequested"/>; 0 unless the game says otherwise.</summary>
    public static int QuitStatus { get => S.QuitStatus; set => S.QuitStatus = value; }
}
