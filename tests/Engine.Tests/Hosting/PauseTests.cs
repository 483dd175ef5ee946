/*
 * Counts the hook calls of one component while its host is stepped running, paused and resumed.
 * During the pause the frame and physics counters, the Time clocks and a pending timer must stand
 * still, while the paused hook runs once per host step. That hook also ends the pause, when it
 * sees the P key.
 */
namespace Engine.Tests.Hosting;

/// <summary>The host's pause: nothing of the game runs and no clock moves, but the paused-frame hooks do.</summary>
[Collection("Host")]
public sealed class PauseTests
{
    sealed class Counter : Component, IOnFrame, IOnPhysicsStep, IOnPausedFrame
    {
        public int Frames, Steps, Paused;
        public void OnFrame() => Frames++;
        public void OnPhysicsStep() => Steps++;
        public void OnPausedFrame() { Paused++; if (Input.KeyDown(Key.P)) Pause.IsPaused = false; }
    }

    [Fact]
    public void A_paused_frame_runs_only_the_paused_hooks_and_stops_every_clock_until_one_resumes()
    {
        using var host = new HeadlessHost(new HostOptions { ScenePath = null });
        var counter = new SceneObject("c").AddComponent<Counter>();
        var timerFired = false;
        // Must still be pending after the two frames before the pause, or the check that it has
        // not fired would fail.
        host.Scene.Timers.Add(counter, "t", () => timerFired = true, 0.05f, 0);
        host.Step(2);
        var (frames, steps) = (counter.Frames, counter.Steps);
        Pause.IsPaused = true;
        var (game, real, count) = (Time.GameTime, Time.RealTime, Time.FrameCount);
        host.Step(30);
        Assert.Equal((frames, steps, 30), (counter.Frames, counter.Steps, counter.Paused));
        Assert.Equal((game, real, count), (Time.GameTime, Time.RealTime, Time.FrameCount));
        Assert.False(timerFired);

        host.TapKey(Key.P);
        host.Step();
        Assert.False(Pause.IsPaused);
        host.Step(5);
        Assert.True(counter.Frames > frames);
        Assert.True(timerFired);
    }
}
