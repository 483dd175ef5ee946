namespace Engine;

/// <summary>
/// The content's pictures and sounds drawn and rendered on other threads while a window opens: the scene asks for
/// them one after another as it loads, and finds them made instead of making each in turn.
/// </summary>
public static class ContentWarmUp
{
    /// <summary>Starts the work and returns at once; loading waits for a resource still being made.</summary>
    public static void Start(string contentRoot)
    {
        Task.Run(() =>
        {
            SpriteLoader.WarmUp(contentRoot);
            StartPhases.Mark("[the content's pictures drawn]");
        });
        Task.Run(() =>
        {
            AudioClipLoader.WarmUp(contentRoot);
            StartPhases.Mark("[the content's sounds rendered]");
        });
    }
}
