using System.Numerics;
using Engine;
using Game.Tests.Race;

namespace Game.Tests.World;

/// <summary>
/// Barrels rolling past the runner just outside its reach, through the close-call volume it carries, with the race
/// in each of its states. The runner stands still; the barrels bring themselves.
/// </summary>
public sealed class CloseCallTests : IDisposable
{
    readonly RaceDriver _game = new();

    public void Dispose() => _game.Dispose();

    SceneManager Race => _game.Race;

    // A burger (about 2.3 across as the course shows it) rolling down the course 2.5 to the runner's side: it clears
    // the runner by most of a unit and passes through the close-call volume. It starts 15 ahead, short of the gate
    // that stands beyond the finish line. Returns once it is well past.
    void RollPast(float side)
    {
        var at = _game.Player.Transform.Position;
        var barrel = _game.Add("Prefabs/VariousAssets/prefab/burger", new Vector3(at.X + side * 2.5f, 1.4f, at.Z + 15));
        _game.Until(() => barrel.Transform.Position.Z < at.Z - 8, 1, "the barrel rolling past");
        SceneObject.Destroy(barrel);
        _game.Step();
    }

    [Theory]
    [InlineData(SceneState.InGame, 2)]
    [InlineData(SceneState.MainMenu, 0)]
    [InlineData(SceneState.WinStage, 0)]
    [InlineData(SceneState.DeadStage, 0)]
    public void Each_trap_passing_close_during_a_race_is_a_close_call_and_none_counts_outside_one(SceneState state, int closeCalls)
    {
        _game.UntilMenuSettles();
        if (state != SceneState.MainMenu)
        {
            _game.PressToStart();
            _game.Release();
            _game.WithoutOpponents();
        }
        if (state == SceneState.WinStage)
        {
            RaceDriver.Place(_game.Player, new Vector3(0, 0.01f, 419));
            _game.Until(() => Race.state == SceneState.WinStage, 1, "the finish line");
            _game.Seconds(0.2f);
        }
        if (state == SceneState.DeadStage) Race.Die();
        Assert.Equal(state, Race.state);
        var popText = _game.Ui("PopUpText").GetComponent<Text>()!;
        popText.Value = "";
        AudioMixer.Played.Clear();

        RollPast(1);
        RollPast(-1);

        Assert.Equal(state, Race.state);
        Assert.Equal(closeCalls, Race.CoinsThisRace);
        Assert.Equal(closeCalls, AudioMixer.Played.Count(p => p.Clip == "Sound/SFX/COL_A"));
        Assert.Equal(closeCalls > 0 ? "CLOSE CALL!" : "", popText.Value);
    }
}
