/*
 * Runs the whole game through a RaceDriver and checks its first frames. Creating the driver sets
 * up the display alone; the first Step runs the starts, which warm the effects, build the level
 * and ask for the menu. That is why the tests step once before they read levels, player or
 * opponents. Each test has its own driver and disposes it at the end.
 */
using Engine;
using UI;

namespace Game.Tests.Race;

/// <summary>The game coming up: the order of its first steps, the level it builds, and the first press.</summary>
public sealed class StartupTests
{
    [Fact]
    public void Start_up_fixes_the_display_then_loads_and_warms_the_effects_and_asks_for_the_menu_before_the_level_is_built()
    {
        using var game = new RaceDriver();
        // On create, before any start: the display.
        Assert.Equal((720, 1560), (Screen.RenderWidth, Screen.RenderHeight));
        Assert.Equal(60, Screen.TargetFrameRate);
        Assert.Equal(0, Screen.VSyncCount);
        // No player yet: creation and the first step are kept apart here, so a level built too
        // early fails at this point.
        Assert.Null(game.Host.FindWithTag("Player"));

        game.Step();

        // The race controller's start warmed every effect under the camera before the level progression built the race.
        var objects = game.Host.Scene.Objects.ToList();
        // The warmed effects are told from other objects by their parent, the main camera's
        // transform, and by a scale of zero.
        var camera = Camera.Main!.Transform;
        var warmed = objects.Where(o => o.Transform.Parent == camera).ToList();
        Assert.Equal(8, warmed.Count);
        Assert.All(warmed, o => Assert.Equal(System.Numerics.Vector3.Zero, o.Transform.LocalScale));
        var player = game.Player;
        // Position in the scene's object list stands for the order of creation, so the last effect
        // warmed must come before the player.
        Assert.True(objects.IndexOf(warmed[^1]) < objects.IndexOf(player), "the effects are warmed before the player is built");
        Assert.Equal(UIState.Preload, game.Gui.guiActiveState); // asked for, still fading in

        game.Seconds(0.2f);
        Assert.DoesNotContain(game.Host.Scene.Objects, o => o.Transform.Parent == camera); // each lasts 0.1 s
    }

    [Fact]
    public void The_first_launch_sets_up_level_one_on_template_one_with_named_opponents_and_counts_the_launch()
    {
        using var game = new RaceDriver();
        game.Step();
        Assert.Equal(1, game.Levels.currentLevel);
        Assert.Equal("Level1", game.Race.World!.Name);
        Assert.Equal(1, game.Host.Prefs.GetInt("launch_count"));
        Assert.InRange(game.Race.enemies.Count, 5, 7);
        Assert.All(game.Race.enemies, e => Assert.True(e.GetComponent<CharCollecter>()!.IsBot));
        Assert.False(game.Player.GetComponent<CharCollecter>()!.IsBot);
        Assert.Equal(SceneState.MainMenu, game.Race.state);
    }

    /// <summary>
    /// The cases fit odd levels on Level1 and even ones on Level2: 3 comes round to the first
    /// template again, and 8 lands on the second.
    /// </summary>
    [Theory]
    [InlineData(2, "Level2")]
    [InlineData(3, "Level1")]
    [InlineData(8, "Level2")]
    public void A_saved_level_plays_on_the_two_templates_in_turn(int saved, string template)
    {
        using var game = new RaceDriver(level: saved);
        game.Step();
        Assert.Equal(saved, game.Levels.currentLevel);
        Assert.Equal(template, game.Race.World!.Name);
    }

    [Fact]
    public void A_press_only_starts_the_race_once_the_menu_has_settled_and_later_presses_do_nothing()
    {
        using var game = new RaceDriver();
        game.Step();
        // This tap comes one step after start-up, while the menu is still coming in; the three
        // steps after it give a wrongly accepted tap time to show.
        game.Host.Tap(225, 300);
        game.Step(3);
        Assert.Equal(SceneState.MainMenu, game.Race.state);

        game.PressToStart();
        Assert.Equal(SceneState.InGame, game.Race.state);
        game.Release();
        // The wait lets the race screen come in fully, so the next tap meets a settled race and
        // not a fade.
        game.Seconds(1.5f);
        Assert.Equal(UIState.InGame, game.Gui.guiActiveState);

        game.Host.Tap(225, 300);
        game.Step(3);
        Assert.Equal(SceneState.InGame, game.Race.state);
    }
}
