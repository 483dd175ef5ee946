/*
 * Drives the headless game through RaceDriver to reach rarely met race rules. The first class
 * calls GainCoin at chosen game times and counts the effects that come into view, and it also wins
 * a race and then tries to end it a second time. The second class strips the opponents from a
 * copied level file before a game is built on that copy. Both depend on order: a piece or racer is
 * placed first, then frames are stepped, and only then is the outcome checked.
 */
using System.Numerics;
using Engine;
using UI;

namespace Game.Tests.Race;

/// <summary>The race controller's rules that a plain race rarely meets: the coin effect's throttle, the events after a win, a field of none.</summary>
public sealed class RaceControllerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each case, so no case sees another's game.
    /// </summary>
    readonly RaceDriver _game = new();

    public void Dispose() => _game.Dispose();

    SceneManager Race => _game.Race;

    /// <summary>
    /// Times are seconds from the start of the loop. In the last row the coins at 0, 1.05 and 2.1
    /// show an effect; 0.9 is too soon after 0, and 1.9 comes only 0.85 after 1.05.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 0.2f, 0.5f, 0.9f }, 1)]
    [InlineData(new[] { 0f, 0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f, 0.7f, 0.8f, 0.95f }, 1)] // however many
    [InlineData(new[] { 0f, 0.5f, 1.1f }, 2)]
    [InlineData(new[] { 0f, 1.05f, 2.1f }, 3)]
    [InlineData(new[] { 0f, 0.9f, 1.05f, 1.9f, 2.1f }, 3)] // the second second counts from the second effect
    public void Every_coin_counts_but_a_coin_effect_comes_at_most_once_a_second(float[] times, int effects)
    {
        _game.PressToStart();
        _game.WithoutOpponents();
        _game.Release();
        // An effect's copy may come back from a pool, so count each time one comes into view, not distinct objects.
        var showing = new HashSet<SceneObject>();
        var appearances = 0;
        void Look()
        {
            // Compares what is in view now with the previous look. An effect that stays for many
            // frames counts once, and one that left and came back counts again, which is why Look
            // follows each step in the loop below.
            var now = new HashSet<SceneObject>();
            foreach (var o in _game.Host.Scene.Objects)
                if (o.Name == "CollectibleVfx" && !o.IsDestroyed && o.Transform.LocalScale != Vector3.Zero) now.Add(o);
            foreach (var o in now) if (!showing.Contains(o)) appearances++;
            showing = now;
        }
        var start = _game.Now;
        foreach (var t in times)
        {
            // For a time of 0 this loop does not run, so the first coin comes at once.
            while (_game.Now < start + t) { _game.Step(); Look(); }
            Race.GainCoin(_game.Player.Transform.Position);
            _game.Step();
            Look();
        }
        // Nothing is counted from here on; the wait only gives the counter's text time before it
        // is compared.
        _game.Seconds(1.5f);

        Assert.Equal(times.Length, Race.CoinsThisRace);
        Assert.Equal(effects, appearances);
        Assert.Equal(times.Length.ToString(), _game.Ui("SafeArea/CollectibleSection/CollectibleText").GetComponent<Text>()!.Value);
    }

    // Wins at the finish line before the first barrels come.
    double Win()
    {
        _game.PressToStart();
        _game.WithoutOpponents();
        RaceDriver.Place(_game.Player, new Vector3(0, 0.01f, 415));
        _game.Hold(0);
        _game.Until(() => Race.state == SceneState.WinStage, 1, "the finish line");
        // Drops the win's own Success clip, which would otherwise fail the later check that no
        // such clip was played again.
        AudioMixer.Played.Clear();
        return _game.Now;
    }

    [Theory]
    [InlineData("the finish line touched again")]
    [InlineData("a fall below the course")]
    [InlineData("a death")]
    public void After_a_win_nothing_ends_the_race_again(string what)
    {
        var won = Win();
        var player = _game.Player;
        _game.Release();
        _game.Seconds(0.3f);
        switch (what)
        {
            case "the finish line touched again":
                // Another trigger in between, or the runner's own guard would hide the second touch.
                RaceDriver.Place(player, new Vector3(0, 0.01f, 405));
                _game.Add("Prefabs/Course/Coin", new Vector3(0, 0, 405));
                _game.Step(3);
                // Proves the coin's trigger really was touched before the runner goes back to the
                // line.
                Assert.Equal(1, Race.CoinsThisRace);
                RaceDriver.Place(player, new Vector3(0, 0.01f, 420));
                break;
            case "a fall below the course":
                // Beyond the side of the course and already lower than y -20, which a falling
                // player has passed when the race is lost.
                RaceDriver.Place(player, new Vector3(40, -25, 300));
                break;
            case "a death":
                Race.Die();
                break;
        }
        _game.Seconds(0.5f);
        // A second celebration would hang another Confetti on the player.
        Assert.Single(player.Transform.Children, c => c.SceneObject.Name == "Confetti");
        // A win asks for its panel after three seconds, so by 3.5 a second request would have left
        // its sound.
        _game.Until(() => _game.Now >= won + 3.5, 4, "past the success request");

        Assert.Equal(SceneState.WinStage, Race.state);
        Assert.DoesNotContain(AudioMixer.Played, p => p.Clip is "Sound/SFX/Success" or "Sound/SFX/FailHit");
        // A fall clears the camera's Follow, so a target still set here shows that no death was
        // handled.
        Assert.NotNull(_game.Host.FindWithTag("VCAM")!.GetComponent<FollowCamera>()!.Follow);
        _game.Until(() => _game.Gui.guiActiveState != UIState.InGame, 3, "the result panel");
        Assert.Equal(UIState.SucessLevel, _game.Gui.guiActiveState);
        // Leaves time for a late failure request to replace the success panel.
        _game.Seconds(3);
        Assert.Equal(UIState.SucessLevel, _game.Gui.guiActiveState);
        Assert.False(_game.Ui("LevelFailedSection").ActiveInHierarchy);
    }
}

/// <summary>A level built without opponents: the player races alone and is always first.</summary>
public sealed class EmptyFieldTests : IDisposable
{
    readonly TempDir _content = TempDir.CopyOfGameContent();

    public EmptyFieldTests()
    {
        // Removes whole lines, which relies on each opponent's entry having a line to itself in
        // the level file. The field above has already made the copy, so the edit touches only
        // that.
        var level = Path.Combine(_content.Path, "Prefabs/Levels/Level1.json");
        File.WriteAllLines(level, File.ReadAllLines(level).Where(l => !l.Contains("Prefabs/Opponent/Opponent")));
    }

    public void Dispose() => _content.Dispose();

    [Fact]
    public void With_no_opponents_the_player_is_first_all_the_way_to_the_finish()
    {
        // Built here, after the constructor has edited the level, and disposed at the end of the
        // method, before the class deletes its content folder.
        using var game = new RaceDriver(contentRoot: _content.Path);
        game.PressToStart();
        Assert.Empty(game.Race.enemies);
        Assert.Empty(game.Host.FindAllWithTag("Enemy"));
        game.Hold(0);
        game.Seconds(0.5f);
        Assert.Equal(1, game.Race.CurrentProgress);
        Assert.StartsWith("<size=55>1</size>", game.Ui("SafeArea/CurrentLevelProgress/RaceTypeLevelText").GetComponent<Text>()!.Value);

        RaceDriver.Place(game.Player, new Vector3(0, 0.01f, 415));
        game.Until(() => game.Race.state == SceneState.WinStage, 1, "the finish line");
        game.TapResultButton();
        Assert.Equal(2, game.Host.Prefs.GetInt("level"));
    }
}
