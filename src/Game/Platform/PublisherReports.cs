using Engine;

/// <summary>Where the game sends its publisher reports; the app sets it, and without one they go nowhere.</summary>
public static class PublisherReports
{
    sealed class Nowhere : IPublisherReports
    {
        public void GameStarted(string levelNumber) { }
        public void GameFinished(bool levelComplete, float score, string levelNumber, IReadOnlyDictionary<string, object>? eventProperties) { }
    }

    /// <summary>This run's reports; each host starts with none.</summary>
    public static IPublisherReports Current
    {
        get => EngineContext.Current.Singleton<IPublisherReports>(() => new Nowhere());
        set => EngineContext.Current.SetSingleton(value);
    }
}
