/*
 * Plays short stretches of a race through a RaceDriver and compares the player's position before
 * and after a known span of game time. xUnit builds a new instance for each test case, so the
 * constructor starts a fresh race without opponents every time and Dispose closes it.
 */
using System.Numerics;
using Engine;
using Game.Tests.Race;

namespace Game.Tests.Character;

/// <summary>The finger steering the player on the start platform, in a race without opponents.</summary>
[Collection("Host")]
public sealed class SteeringTests : IDisposable
{
    readonly RaceDriver _game = new();

    public SteeringTests()
    {
        _game.PressToStart();
        _game.WithoutOpponents();
    }

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(0)]
    [InlineData(45)]
    [InlineData(90)]
    [InlineData(180)]
    [InlineData(315)]
    public void Holding_a_drag_runs_at_twenty_units_a_second_along_its_heading_and_releasing_stops(float heading)
    {
        _game.Hold(heading);
        _game.Seconds(0.1f); // the turn settles
        var from = _game.Player.Transform.Position;
        _game.Seconds(0.3f);
        var moved = _game.Player.Transform.Position - from;

        // Headings turn from +Z towards +X, so sine gives X and cosine gives Z: 90 expects (6, 0,
        // 0) after 0.3 s and 180 expects (0, 0, -6).
        var r = heading * MathF.PI / 180;
        var expected = new Vector3(MathF.Sin(r), 0, MathF.Cos(r)) * (20 * 0.3f);
        Assert.Equal(expected.X, moved.X, 0.25f);
        Assert.Equal(expected.Z, moved.Z, 0.25f);
        Assert.Equal(heading, _game.Player.Transform.EulerAngles.Y, 2f);

        _game.Release();
        _game.Seconds(0.05f);
        var stoppedAt = _game.Player.Transform.Position;
        _game.Seconds(0.3f);
        Assert.Equal(stoppedAt.X, _game.Player.Transform.Position.X, 0.01f);
        Assert.Equal(stoppedAt.Z, _game.Player.Transform.Position.Z, 0.01f);
    }

    [Fact]
    public void A_new_press_without_a_drag_runs_on_along_the_last_heading()
    {
        _game.Hold(90);
        _game.Seconds(0.2f);
        _game.Release();
        _game.Seconds(0.1f);

        var at = _game.Player.Transform.Position;
        // Nothing is dragged here, so the direction can only come from the earlier 90. At 20 units
        // a second 0.25 s gives 5 units; asking for more than 4 leaves 0.05 s to get going.
        _game.Host.Press(100, 100);
        _game.Seconds(0.25f);
        var moved = _game.Player.Transform.Position - at;
        Assert.True(moved.X > 4 && MathF.Abs(moved.Z) < 0.3f, $"moved {moved}");
    }

    [Fact]
    public void Standing_on_a_platform_takes_no_extra_gravity_and_running_off_its_edge_falls_fast_and_ends_the_race()
    {
        _game.Seconds(0.5f);
        Assert.Equal(0, _game.PlayerBody.Velocity.Y, 0.05f);

        _game.Hold(270); // left: off the start platform's edge at x = -14
        _game.Until(() => _game.Player.Transform.Position.Y < -1, 2, "running off the edge");
        var t0 = _game.Now;
        _game.Until(() => _game.Race.state == SceneState.DeadStage, 3, "the death below the course");
        // Under plain 9.81 gravity the 19 units from -1 to -20 would take about 1.57 s after a
        // drop from rest at height 0, so the upper bound demands a stronger pull.
        Assert.InRange(_game.Now - t0, 0.4, 1.2);
        var y = _game.Player.Transform.Position.Y;
        Assert.InRange(y, -22, -20);
    }
}
