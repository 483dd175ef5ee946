using System.Numerics;

namespace Engine.Tests.InputTests;

/// <summary>The pointer as physics-step code and frame code see it, and a driver standing in for the device.</summary>
[Collection("Host")]
public sealed class PointerTests : IDisposable
{
    readonly HeadlessHost _host = new(new HostOptions { ScenePath = null });

    public void Dispose() => _host.Dispose();

    sealed class Watcher : Component, IOnPhysicsStep, IOnFrame
    {
        public readonly List<string> Log = new();
        public void OnPhysicsStep() { if (Input.PointerDown) Log.Add($"step down {Time.FrameCount}"); if (Input.PointerUp) Log.Add($"step up {Time.FrameCount}"); }
        public void OnFrame() { if (Input.PointerDown) Log.Add($"frame down {Time.FrameCount}"); }
    }

    sealed class Script(Vector2 at) : IPointerDriver
    {
        public int Frames;
        public void Drive(ref Vector2 position, ref bool held) { position = at; held = ++Frames >= 3; }
    }

    [Fact]
    public void A_press_in_a_frame_without_a_physics_step_reaches_the_next_step_once()
    {
        // Frames of 0.01 s against steps of 0.02 s: every odd frame runs no physics step.
        using var host = new HeadlessHost(new HostOptions { ScenePath = null, FrameTime = 0.01f });
        var watcher = new SceneObject("w").AddComponent<Watcher>();
        host.Press(10, 10);
        host.Step(4);
        host.Release();
        host.Step(3);

        Assert.Equal(["frame down 1", "step down 2", "step up 6"], watcher.Log);
    }

    [Fact]
    public void A_driver_decides_the_pointer_in_place_of_the_device_until_a_host_starts()
    {
        var script = new Script(new Vector2(40, 50));
        Input.Driver = script;
        _host.Press(300, 300);
        _host.Step();
        Assert.False(Input.PointerHeld);
        _host.Step(2);
        Assert.True(Input.PointerHeld);
        Assert.Equal(new Vector2(40, 50), Input.PointerPosition);

        using var next = new HeadlessHost(new HostOptions { ScenePath = null, Autoplay = true });
        Assert.Null(Input.Driver);
        Assert.True(AppFlags.Autoplay);
        using var plain = new HeadlessHost(new HostOptions { ScenePath = null });
        Assert.False(AppFlags.Autoplay);
    }
}
