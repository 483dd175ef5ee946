using System.Collections;
using System.Globalization;
using Engine;

/// <summary>
/// Level progression: sets up the saved level at start, tells the publisher when a race starts and how it
/// ended, records results, and prepares the next level a moment after each race.
/// </summary>
// Runs after the race controller's start, which must have loaded the templates and found the managers.
[ExecutionOrder(100)]
public sealed class LevelManager : Component, IOnCreate, IOnStart
{
    SceneManager sceneManager = null!;
    readonly int numLevels = 2;

    public int currentLevel { get; private set; }

    public void OnCreate() => sceneManager = SceneObject.FindRequired("SceneManager").GetRequiredComponent<SceneManager>();

    public void OnStart() => InitWithLevel(PlayerPreferences.Instance.GetLevel());

    public void InitWithLevel(int level)
    {
        currentLevel = level;
        sceneManager.SetupGame(GetRealLevelToPlay(level));
    }

    public int GetRealLevelToPlay(int level) => (level - 1) % numLevels + 1;

    /// <summary>Banks <paramref name="count"/> coins in the saved total; returns what the total grew by.</summary>
    public int GainCoins(int count) => PlayerPreferences.Instance.GainCoins(count);

    /// <summary>What the race just won pays beyond its coins, from the moment it was won until it is banked.</summary>
    public LevelRewards? WonRewards { get; private set; }

    /// <summary>The player crossed the line in <paramref name="place"/>: the rewards are decided now, banked with the advance.</summary>
    public void RaceWon(int place)
    {
        var prefs = PlayerPreferences.Instance;
        WonRewards = LevelRewards.For(currentLevel, place, prefs.IsFirstTry(currentLevel), prefs.GetBlockKeys(currentLevel), prefs.OwnedSkins);
    }

    public void OnLevelStart() => PublisherReports.Current.GameStarted(LevelText);

    public void OnLevelSuccess()
    {
        // Banked in the frame of the advance, once: the rewards are let go as they are paid.
        if (WonRewards is { } rewards) PlayerPreferences.Instance.BankLevelRewards(rewards);
        WonRewards = null;
        PlayerPreferences.Instance.IncreaseLevel();
        PlayerPreferences.Instance.IncreaseWinCount();
        PublisherReports.Current.GameFinished(true, 1.0f, LevelText, null);
        StartRoutine(PrepareNewLevel());
    }

    public void OnLevelFail()
    {
        WonRewards = null;
        PlayerPreferences.Instance.RecordLevelLoss(currentLevel);
        PlayerPreferences.Instance.IncreaseLoseCount();
        PublisherReports.Current.GameFinished(false, 0.0f, LevelText, null);
        StartRoutine(PrepareNewLevel());
    }

    public void OnLevelEnd() => StartRoutine(PrepareNewLevel());

    string LevelText => currentLevel.ToString(CultureInfo.InvariantCulture);

    public IEnumerator PrepareNewLevel()
    {
        yield return new WaitRealSeconds(0.2f);
        InitWithLevel(PlayerPreferences.Instance.GetLevel());
    }
}
