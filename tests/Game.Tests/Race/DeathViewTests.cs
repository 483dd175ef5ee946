using System.Numerics;
using Engine;
using UI;

namespace Game.Tests.Race;

/// <summary>
/// A death the player can see: the runner stays in view, and big enough to read, from the death until the failure
/// panel; a barrel's hit shakes the camera and flashes; the lens is back to normal for the next race.
/// </summary>
public sealed class DeathViewTests : IDisposable
{
    readonly RaceDriver _game = new(seed: 7);

    public DeathViewTests()
    {
        _game.PressToStart();
        _game.WithoutOpponents();
    }

    public void Dispose() => _game.Dispose();

    static Camera Lens => Camera.Main!;

    [Fact]
    public void A_runner_that_runs_off_the_course_stays_in_view_and_readable_until_the_failure_panel()
    {
        var homeFov = Lens.FieldOfView;
        _game.Hold(90);
        _game.Until(() => _game.Race.state == SceneState.DeadStage, 6, "the fall off the side");
        var frames = 0;
        var smallest = float.MaxValue;
        _game.Until(() =>
        {
            frames++;
            var feet = Lens.WorldToScreenPoint(_game.Player.Transform.Position);
            var head = Lens.WorldToScreenPoint(_game.Player.Transform.Position + Vector3.UnitY * 2);
            Assert.True(feet.Z > 0 && feet.X is > 0 and < 450 && feet.Y is > 0 and < 975, $"frame {frames}: the runner is out of view at {feet}");
            // After the lens has closed in, the runner is a figure, not a dot.
            if (frames > 60) smallest = MathF.Min(smallest, Vector2.Distance(new(feet.X, feet.Y), new(head.X, head.Y)));
            return _game.Gui.guiActiveState == UIState.FailLevel;
        }, 6, "the failure panel");
        Assert.True(smallest > 60, $"the runner is only {smallest:0} pixels tall on a 975-pixel screen");
        _game.TapResultButton();
        Assert.Equal(homeFov, Lens.FieldOfView);
    }

    [Fact]
    public void A_barrel_hit_shakes_the_camera_and_flashes_the_barrel_white_for_a_moment()
    {
        var rig = _game.Host.FindWithTag("VCAM")!.GetComponent<FollowCamera>()!;
        var p = _game.Player.Transform.Position;
        var barrel = _game.Host.Scene.Instantiate(_game.Host.Store.LoadTemplate("Prefabs/VariousAssets/prefab/basketball")!,
            p + new Vector3(0, 1, 12), Quaternion.Identity, _game.Race.World!.Transform);
        var material = barrel.GetComponentsInChildren<MeshRenderer>()[0].Materials[0];
        var own = material.Color;
        _game.Until(() => _game.Race.state == SceneState.DeadStage, 2, "the barrel's hit");
        Assert.True(rig.Noise.AmplitudeGain > 0, "no shake");
        Assert.True(material.Color.G > 0.9f && material.Color.B > 0.9f && material.Color != own, $"not flashed: {material.Color}");
        _game.Seconds(0.6f);
        Assert.Equal(own, material.Color);
        Assert.Equal(0, rig.Noise.AmplitudeGain);
    }
}
