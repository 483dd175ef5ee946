using System.Text;
using Engine;

namespace Game.Tests.Race;

/// <summary>
/// Two hosts in one process own their own time, input, random draws, tweens, sounds, UI, stores and scene: played
/// frame for frame in turn, each races exactly as it does alone.
/// </summary>
public class SideBySideHostsTests
{
    /// <summary>One autoplayed race from the menu to its result, traced every half second of play.</summary>
    sealed class Race : IDisposable
    {
        readonly StringBuilder _trace = new();
        readonly RaceDriver _driver;
        int _frames;

        public Race(int level, int seed) => _driver = new RaceDriver(level, seed, autoplay: true);

        public bool Done { get; private set; }

        public void Step()
        {
            if (Done) return;
            _driver.Step();
            _frames++;
            var race = _driver.Race;
            if (_frames % 30 == 0 && race.state == SceneState.InGame)
            {
                var p = _driver.Player.Transform.Position;
                _trace.Append($"{_frames}: {p.X:F4} {p.Y:F4} {p.Z:F4} coins {race.CoinsThisRace} sounds {AudioMixer.Played.Count} draw {Rng.Value:F6}\n");
            }
            Done = race.state is SceneState.WinStage or SceneState.DeadStage || _frames > 60 * 90;
        }

        public string Result()
        {
            _driver.Host.Context.Enter();
            var race = _driver.Race;
            var opponents = string.Join(" ", race.enemies.Select(e => e.Transform.Position.Z.ToString("F4")));
            return $"{race.state} after {_frames} frames at {Time.GameTime:F4} s, coins {race.CoinsThisRace}, saved {_driver.Host.Prefs.GetInt("coin", 0)}, opponents {opponents}\n{_trace}";
        }

        public void Dispose() => _driver.Dispose();
    }

    static string Alone(int level, int seed)
    {
        using var race = new Race(level, seed);
        while (!race.Done) race.Step();
        return race.Result();
    }

    [Theory]
    [InlineData(1, 3, 2, 8)]
    [InlineData(2, 5, 1, 2)]
    public void Two_hosts_stepped_in_turn_race_as_each_does_alone(int levelA, int seedA, int levelB, int seedB)
    {
        var aloneA = Alone(levelA, seedA);
        var aloneB = Alone(levelB, seedB);
        Assert.NotEqual(aloneA, aloneB);

        using var a = new Race(levelA, seedA);
        using var b = new Race(levelB, seedB);
        while (!a.Done || !b.Done)
        {
            a.Step();
            b.Step();
        }
        Assert.Equal(aloneA, a.Result());
        Assert.Equal(aloneB, b.Result());
    }
}
