using Engine;

// A race that reached its end is kept however the game ends.
public sealed partial class SceneManager : IOnQuit
{
    /// <summary>
    /// The game ends (the window closed, Quit, a signal, the display gone, the frame count reached) while a race stands
    /// in its win or dead stage, its result panel not yet dismissed: the race is ended as the panel's plain button ends
    /// it, its coins banked once (×1), its result recorded and reported. A race still running, or one already dismissed,
    /// is left as it is.
    /// </summary>
    public void OnQuit()
    {
        switch (state)
        {
            case SceneState.WinStage:
                EndSession();
                levelManager.OnLevelSuccess();
                break;
            case SceneState.DeadStage:
                EndSession();
                levelManager.OnLevelFail();
                break;
        }
    }
}
