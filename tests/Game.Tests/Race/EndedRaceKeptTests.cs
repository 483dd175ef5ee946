using System.Numerics;
using Engine;

namespace Game.Tests.Race;

/// <summary>A race that reached its win or dead stage is kept however the game ends, before its panel is dismissed.</summary>
public sealed class EndedRaceKeptTests
{
    sealed class RecordingReports : IPublisherReports
    {
        public readonly List<string> Reports = new();
        public void GameStarted(string levelNumber) => Reports.Add($"started {levelNumber}");
        public void GameFinished(bool levelComplete, float score, string levelNumber, IReadOnlyDictionary<string, object>? eventProperties) =>
            Reports.Add($"finished {levelComplete} {levelNumber}");
    }

    [Theory]
    // Quit at once on reaching the end, or on the open panel, or after the panel was dismissed (nothing more to keep).
    [InlineData(true, 0.5f, false)]
    [InlineData(true, 5f, false)]
    [InlineData(false, 0.5f, false)]
    [InlineData(false, 4f, false)]
    [InlineData(true, 5f, true)]
    [InlineData(false, 4f, true)]
    public void Ending_the_game_keeps_the_race_once_its_coins_at_x1_its_result_and_its_report(bool win, float wait, bool dismissed)
    {
        using var save = new TempDir();
        var reports = new RecordingReports();
        int coins;
        LevelRewards? rewards;
        using (var game = new RaceDriver(level: 2, dataDir: save.Path))
        {
            PublisherReports.Current = reports;
            game.Host.Prefs.SetInt("coin", 100);
            game.PressToStart();
            game.WithoutOpponents();
            game.Race.GainCoin(Vector3.Zero);
            game.Race.GainCoin(Vector3.Zero);
            if (win) RaceDriver.Place(game.Player, new Vector3(0, 0.01f, 417));
            game.Hold(win ? 0 : 270);
            game.Until(() => game.Race.state != SceneState.InGame, 4, "the end of the race");
            coins = game.Race.CoinsThisRace;
            rewards = game.Levels.WonRewards;
            Assert.True(coins >= 2);
            Assert.Equal(win, rewards != null);
            game.Seconds(wait);
            if (dismissed)
            {
                game.TapResultButton();
                game.Seconds(0.5f);
            }
        }
        var kept = new PersistentStore(save.Path, TextWriter.Null);
        // A win's rewards (level 2 won at the first try: the place bonus and its key) are kept with it, once.
        Assert.Equal(100 + coins + (rewards?.Coins ?? 0), kept.GetInt("coin"));
        Assert.Equal(win ? 1 : 0, kept.GetInt("block_keys"));
        Assert.Equal(win ? 3 : 2, kept.GetInt("level"));
        Assert.Equal((win ? 1 : 0, win ? 0 : 1), (kept.GetInt("win_count"), kept.GetInt("lose_count")));
        Assert.Equal(["started 2", $"finished {win} 2"], reports.Reports);
    }

    [Fact]
    public void A_race_still_running_when_the_game_ends_records_nothing()
    {
        using var save = new TempDir();
        var reports = new RecordingReports();
        using (var game = new RaceDriver(dataDir: save.Path))
        {
            PublisherReports.Current = reports;
            game.PressToStart();
            game.Race.GainCoin(Vector3.Zero);
            game.Seconds(1);
        }
        var kept = new PersistentStore(save.Path, TextWriter.Null);
        Assert.Equal((0, 1, 0, 0), (kept.GetInt("coin"), kept.GetInt("level", 1), kept.GetInt("win_count"), kept.GetInt("lose_count")));
        Assert.Equal(["started 1"], reports.Reports);
    }
}
