using Engine;
using UI;

namespace Game.Tests.Race;

/// <summary>The touch that starts a race, and the touches that follow it at once while the race screen is still coming in.</summary>
public sealed class RaceStartTests
{
    sealed class CountingReports : IPublisherReports
    {
        public int Started;
        public void GameStarted(string levelNumber) => Started++;
        public void GameFinished(bool levelComplete, float score, string levelNumber, IReadOnlyDictionary<string, object>? eventProperties) { }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_touch_while_the_race_screen_still_comes_in_does_not_start_the_race_again(bool dieFirst)
    {
        using var game = new RaceDriver();
        var reports = new CountingReports();
        PublisherReports.Current = reports;
        game.PressToStart();
        game.Release();
        game.Step();
        if (dieFirst) game.Race.Die();
        var expected = dieFirst ? SceneState.DeadStage : SceneState.InGame;
        // The UI still reads the main menu until the race position has faded in.
        Assert.Equal(UIState.MainMenu, game.Gui.guiActiveState);
        AudioMixer.Played.Clear();

        for (var i = 0; i < 4; i++)
        {
            game.Host.Tap(225, 300);
            game.Step(3);
            Assert.Equal(expected, game.Race.state);
        }
        Assert.Equal(1, reports.Started);
        if (dieFirst)
        {
            // Dead once: a second death would sound again and ask for a second failure panel.
            game.Race.Die();
            game.Seconds(3.5f);
            Assert.DoesNotContain(AudioMixer.Played, p => p.Clip == "Sound/SFX/FailHit");
            Assert.Equal(UIState.FailLevel, game.Gui.guiActiveState);
        }
        else
        {
            game.Seconds(1);
            Assert.Equal(UIState.InGame, game.Gui.guiActiveState);
        }
    }
}
