using System.Numerics;
using System.Text;

namespace Engine.Tests.Hosting;

/// <summary>Each host's clock, random draws, tweens, scene and store are its own, whichever thread or order runs them.</summary>
[Collection("Host")]
public class EngineContextTests
{
    /// <summary>A small world: a tweened object, random draws each frame, a repeating timed call and a saved counter.</summary>
    sealed class World : IDisposable
    {
        readonly HeadlessHost _host;
        readonly StringBuilder _trace = new();
        readonly SceneObject _mover;
        int _calls;

        public World(int seed, float frameTime)
        {
            _host = new HeadlessHost(new HostOptions { ScenePath = null, Seed = seed, FrameTime = frameTime });
            _mover = new SceneObject("mover");
            _mover.Transform.MoveTo(new Vector3(seed, 0, 0), 1f);
            _mover.AddComponent<Ticker>().Tick = () => _host.Prefs.SetInt("calls", ++_calls);
        }

        public void Step()
        {
            _host.Step();
            // These statics are read right after this host's own step and must answer for it, even
            // when another host stepped just before.
            _trace.Append($"{Time.FrameCount} {Time.GameTime:F4} {Rng.Range(0, 1000)} {_mover.Transform.Position.X:F4} {_host.Prefs.GetInt("calls", 0)} {Scene.Current.ObjectCount}\n");
        }

        public string Trace => _trace.ToString();

        public void Dispose() => _host.Dispose();
    }

    sealed class Ticker : Component, IOnStart
    {
        public Action Tick = () => { };
        public void OnStart() => InvokeRepeating("tick", () => Tick(), 0.05f, 0.1f);
    }

    static string Alone(int seed, float frameTime, int frames)
    {
        using var w = new World(seed, frameTime);
        for (var i = 0; i < frames; i++) w.Step();
        return w.Trace;
    }

    [Fact]
    public void Two_hosts_stepped_in_turn_each_run_as_alone()
    {
        var (aloneA, aloneB) = (Alone(3, 1 / 60f, 90), Alone(4, 1 / 30f, 90));
        // If both settings gave the same trace, a mix-up between the hosts could pass unnoticed
        // below.
        Assert.NotEqual(aloneA, aloneB);
        using var a = new World(3, 1 / 60f);
        using var b = new World(4, 1 / 30f);
        for (var i = 0; i < 90; i++) { a.Step(); b.Step(); }
        Assert.Equal(aloneA, a.Trace);
        Assert.Equal(aloneB, b.Trace);
    }

    [Fact]
    public void Hosts_on_threads_of_their_own_each_run_as_alone()
    {
        var seeds = new[] { 5, 6, 7, 8 };
        var alone = seeds.Select(s => Alone(s, 1 / 60f, 600)).ToArray();
        var together = new string[seeds.Length];
        // Holds the threads until all four are ready, so that their runs overlap.
        using var start = new Barrier(seeds.Length);
        var faults = new Exception?[seeds.Length];
        var threads = seeds.Select((seed, i) => new Thread(() =>
        {
            start.SignalAndWait();
            // A fault on a thread of our own would end the whole test process: it is reported here instead.
            try { together[i] = Alone(seed, 1 / 60f, 600); }
            catch (Exception e) { faults[i] = e; }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        // Checked before the traces, so a failed run shows its exception and not just a null
        // string.
        Assert.All(faults, Assert.Null);
        Assert.Equal(alone, together);
    }
}
