namespace Engine.Tests.Hosting;

/// <summary>Every call of a host enters its own context, and a thread that entered none is refused, not handed a guess.</summary>
[Collection("Host")]
public class ContextEntryTests
{
    /// <summary>Notes the screen its game sees each frame, through the facade and through its own context.</summary>
    sealed class ScreenWatcher : Component, IOnFrame
    {
        public readonly List<(int Facade, int Own)> Widths = new();
        public void OnFrame() => Widths.Add((Screen.Width, Context.ScreenState.Width));
    }

    static (HeadlessHost Host, ScreenWatcher Watcher) Started(int width, int height)
    {
        var host = new HeadlessHost(new HostOptions { ScenePath = null, Width = width, Height = height });
        var watcher = new SceneObject("watcher").AddComponent<ScreenWatcher>();
        return (host, watcher);
    }

    [Fact]
    public void Two_hosts_stepped_and_resized_in_turn_each_see_only_their_own_screen()
    {
        var (a, wa) = Started(450, 975);
        var (b, wb) = Started(500, 1000);
        using (a)
        using (b)
        {
            a.Step();
            b.Step();
            a.Resize(300, 600); // b was entered last: the resize is still a's
            a.Step();
            b.Step();
            b.Resize(320, 700);
            a.Step();
            b.Step();

            Assert.Equal(new[] { (450, 450), (300, 300), (300, 300) }, wa.Widths);
            Assert.Equal(new[] { (500, 500), (500, 500), (320, 320) }, wb.Widths);
            a.Step();
            Assert.Equal(300, Screen.Width); // the thread reads the host it entered last
        }
    }

    [Fact]
    public void Work_started_on_a_hosts_own_objects_stays_in_that_host_whichever_the_thread_entered_last()
    {
        var (a, _) = Started(450, 975);
        var mover = new SceneObject(a.Scene, "mover");
        var speaker = new SceneObject(a.Scene, "speaker").AddComponent<AudioSource>();
        var (b, _) = Started(500, 1000);
        using (a)
        using (b)
        {
            b.Step(); // b is the thread's host from here on
            mover.Transform.MoveTo(new System.Numerics.Vector3(0, 4, 0), 0.1f);
            speaker.PlayOneShot(new AudioClip("beep", new short[44100], 44100));
            var keeper = new SettingsKeeper(a.Context, new SettingsFile(null) { Current = new Settings { MasterVolume = 40 } });

            Assert.Equal((1, 0), (a.Context.TweenState.Running.Count, b.Context.TweenState.Running.Count));
            Assert.Equal((1, 0), (a.Context.MixerState.Count, b.Context.MixerState.Count));
            Assert.Equal((0.4f, 1f), (a.Context.MixerState.MasterVolume, b.Context.MixerState.MasterVolume));
            b.Step(10);
            Assert.Equal(System.Numerics.Vector3.Zero, mover.Transform.Position);
            a.Step(10);
            Assert.Equal(new System.Numerics.Vector3(0, 4, 0), mover.Transform.Position);
            a.Context.MixerState.MasterVolume = 0.7f;
            keeper.AfterFrame();
            Assert.Equal(70, keeper.File.Current.MasterVolume); // taken from a's mixer, not the entered one's
        }
    }

    [Fact]
    public void A_facade_on_a_thread_that_entered_no_host_fails_loudly()
    {
        using var host = new HeadlessHost(new HostOptions { ScenePath = null });
        host.Step();
        var reads = new Func<object>[] { () => Time.DeltaTime, () => Screen.Width, () => Rng.Range(0, 10), () => Scene.Current, () => Input.PointerHeld };
        var faults = new Exception?[reads.Length];
        var thread = new Thread(() =>
        {
            for (var i = 0; i < reads.Length; i++)
            {
                try { reads[i](); }
                catch (Exception e) { faults[i] = e; }
            }
        });
        thread.Start();
        thread.Join();
        Assert.All(faults, f => Assert.IsType<NoContextException>(f));
        // The host's own thread still reads its host.
        Assert.Same(host.Scene, Scene.Current);
    }
}
