namespace Engine;

/// <summary>
/// Game-level switches from the command line, read by the game and the audio engine. The app sets them
/// before its host starts; hosts do not reset them.
/// </summary>
public static class AppFlags
{
    /// <summary>The player steers by itself (window tests, demos).</summary>
    public static bool Autoplay { get; set; }
    /// <summary>No sound is played.</summary>
    public static bool Mute { get; set; }
}
