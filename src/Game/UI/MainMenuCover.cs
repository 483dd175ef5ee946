using Engine;

namespace UI;

/// <summary>
/// A screen of the main menu's own (the looks screen) is over it: a press or a key then starts no race and Escape
/// asks no "Quit?". It stays covered through the frame a screen closes in, so the key that closed it does nothing more.
/// </summary>
public static class MainMenuCover
{
    sealed class State { public bool Covered; }
    static State S => EngineContext.Current.Singleton(() => new State());

    public static bool Covered { get => S.Covered; set => S.Covered = value; }
}
