using System.Numerics;
using Engine;
using Game.Tests.Race;

namespace Game.Tests.Character;

/// <summary>The finger steering the player on the start platform, in a race without opponents.</summary>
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
        Assert.InRange(_game.Now - t0, 0.4, 1.2);
        var y = _game.Player.Transform.Position.Y;
        Assert.InRange(y, -22, -20);
    }
}

/// <summary>
/// The drags the shared race driver stays clear of: a long drag that pulls the anchor along, drags along the axes,
/// and the finger during the moment after a knock. The heading is read from the runner's velocity, which
/// follows it in the same step.
/// </summary>
public sealed class DragEdgeTests : IDisposable
{
    // 30 % of the 450-pixel screen.
    const float Span = 135;
    static readonly Vector2 Anchor = new(225, 300);
    readonly RaceDriver _game = new();

    public DragEdgeTests()
    {
        _game.PressToStart(); // the finger is down at the anchor
        _game.WithoutOpponents();
    }

    public void Dispose() => _game.Dispose();

    float Heading()
    {
        var v = _game.PlayerBody.Velocity;
        Assert.True(new Vector2(v.X, v.Z).Length() > 15, $"not running: {v}");
        return (360 + MathF.Atan2(v.X, v.Z) * 180 / MathF.PI) % 360;
    }

    static float AngleBetween(float a, float b) => MathF.Abs((a - b + 540) % 360 - 180);

    [Theory]
    [InlineData(54f, 0f, 90f)]     // exactly right
    [InlineData(-54f, 0f, 270f)]   // exactly left
    [InlineData(0f, 54f, 0f)]      // exactly up
    [InlineData(0f, -54f, 180f)]   // exactly down: it turns round
    [InlineData(54f, 0.5f, 89.5f)] // half a pixel off the axis
    [InlineData(0f, 0f, 45f)]      // no drag at all: the heading stays
    public void A_drag_along_an_axis_steers_that_way_and_only_no_drag_keeps_the_heading(float dx, float dy, float expected)
    {
        _game.Host.DragTo(Anchor.X + 40, Anchor.Y + 40);
        _game.Seconds(0.1f);
        Assert.Equal(45, Heading(), 0.5f);
        _game.Release();
        _game.Step(3);
        _game.Host.Press(Anchor.X, Anchor.Y);
        _game.Step(3);
        _game.Host.DragTo(Anchor.X + dx, Anchor.Y + dy);
        _game.Seconds(0.1f);
        Assert.True(AngleBetween(expected, Heading()) < 0.5f, $"heading {Heading()}, not {expected}");
    }

    [Theory]
    [InlineData(200f, 1f, 0.2f, 87.9f)]    // a fifth of a span back: still right of the anchor
    [InlineData(200f, 1f, 0.3f, 272.1f)]   // three tenths back: past the anchor a quarter span behind, it turns round
    [InlineData(200f, 200f, 0.3f, 348.7f)] // diagonally: the anchor trails on each axis by a quarter span of its own
    public void A_drag_longer_than_half_the_span_pulls_the_anchor_to_a_quarter_span_behind_the_finger(float dx, float dy, float back, float expected)
    {
        _game.Host.DragTo(Anchor.X + dx, Anchor.Y + dy);
        _game.Step(6);
        _game.Host.DragTo(Anchor.X + dx - back * Span, Anchor.Y + dy);
        _game.Step(3);
        Assert.True(AngleBetween(expected, Heading()) < 1, $"heading {Heading()}, not {expected}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void For_three_tenths_of_a_second_after_a_knock_the_finger_neither_steers_nor_stops_the_knock_back(bool held)
    {
        _game.Host.DragTo(Anchor.X + 0.5f, Anchor.Y + 54); // straight down the course
        _game.Seconds(0.2f);
        var knock = new Vector3(12, 0, -8);
        _game.Player.GetComponent<CharMovement>()!.HitTaken();
        _game.PlayerBody.Velocity = knock;
        if (held) _game.Host.DragTo(Anchor.X + 54, Anchor.Y + 0.5f); // a turn to +X, seen only after the latch
        else _game.Release();
        var hit = _game.Now;

        _game.Until(() =>
        {
            var v = _game.PlayerBody.Velocity;
            Assert.True(v.X > 1 && v.Z < 0, $"{_game.Now - hit:F2} s after the knock the velocity is {v}");
            return _game.Now >= hit + 0.28;
        }, 1, "the latch");
        if (held) Assert.InRange(_game.Player.Transform.EulerAngles.Y, 60, 95); // it still turns toward the heading

        _game.Until(() => _game.Now >= hit + 0.34, 1, "the end of the latch");
        var after = _game.PlayerBody.Velocity;
        if (held) Assert.Equal(89.5f, Heading(), 0.5f);
        else Assert.Equal(Vector2.Zero, new Vector2(after.X, after.Z));
    }
}
