/// <summary>
/// The publisher's analytics package as the game sees it: one report when a race starts and one when it
/// ends. The app decides where reports go; the game only makes the calls.
/// </summary>
public interface IPublisherReports
{
    void GameStarted(string levelNumber);
    void GameFinished(bool levelComplete, float score, string levelNumber, IReadOnlyDictionary<string, object>? eventProperties);
}
