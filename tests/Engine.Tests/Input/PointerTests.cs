/*
 * Feeds presses, taps and keys to a headless host between steps and checks which frame or physics
 * step sees each edge. Small components record what Input shows them from inside OnFrame and
 * OnPhysicsStep, and the tests compare those records with the expected sequence. Input is static
 * and shared by the hosts, and the last test relies on a new host clearing the driver left in it.
 */
using System.Numerics;

namespace Engine.Tests.InputTests;

/// <summary>The pointer as physics-step code and frame code see it, and a driver standing in for the device.</summary>
[Collection("Host")]
public sealed class PointerTests : IDisposable
{
    readonly HeadlessHost _host = new(new HostOptions { ScenePath = null });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Tags each entry with the frame count, so a test can tell both which callback saw an edge and
    /// in which frame. An edge shown twice would appear as an extra entry.
    /// </summary>
    sealed class Watcher : Component, IOnPhysicsStep, IOnFrame
    {
        public readonly List<string> Log = new();
        public void OnPhysicsStep() { if (Input.PointerDown) Log.Add($"step down {Time.FrameCount}"); if (Input.PointerUp) Log.Add($"step up {Time.FrameCount}"); }
        public void OnFrame() { if (Input.PointerDown) Log.Add($"frame down {Time.FrameCount}"); }
    }

    sealed class Script(Vector2 at) : IPointerDriver
    {
        public int Frames;
        /// <summary>
        /// Counts its own calls and holds the pointer from the third on, so two frames pass with
        /// the pointer up. It writes both values on each call, which leaves nothing of the device's
        /// state.
        /// </summary>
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

        // The press before frame 1 waits for the step in frame 2 and is not repeated in frame 4.
        // The release comes after frame 4, so frame 5 has no step to show it and frame 6 does.
        Assert.Equal(["frame down 1", "step down 2", "step up 6"], watcher.Log);
    }

    sealed class FrameWatcher : Component, IOnFrame
    {
        public readonly List<string> Frames = new();
        /// <summary>
        /// The pattern names the joined letters s so they can be tested for emptiness; a frame with
        /// nothing to show becomes "-" and keeps its place in the list.
        /// </summary>
        public void OnFrame() => Frames.Add((Input.PointerDown ? "d" : "") + (Input.PointerUp ? "u" : "") + (Input.PointerHeld ? "H" : "") is var s && s.Length > 0 ? s : "-");
    }

    // What each frame shows after the device's edges between frames: d = went down, u = went up, H = held, - = nothing.
    [Theory]
    [InlineData("tap", "du - -")]
    [InlineData("two taps", "du du -")]
    [InlineData("held, up and down again", "dH u dH H")]
    [InlineData("down, up and down again", "du dH H")]
    public void Edges_between_two_frames_are_shown_in_their_order_and_none_is_lost(string between, string frames)
    {
        var watcher = new SceneObject("w").AddComponent<FrameWatcher>();
        // One frame can show a down followed by its up, but an up followed by a new down needs
        // two. So press, release, press gives "du" and then "dH".
        switch (between)
        {
            case "tap": _host.QuickTap(10, 10); break;
            case "two taps": _host.QuickTap(10, 10); _host.QuickTap(10, 10); break;
            case "held, up and down again":
                _host.Press(10, 10);
                _host.Step();
                _host.Release();
                _host.Press(10, 10);
                break;
            default: _host.Press(10, 10); _host.Release(); _host.Press(10, 10); break;
        }
        // Steps only the frames still missing: "dH u dH H" has four, and the case that steps once
        // itself leaves three.
        _host.Step(frames.Split(' ').Length - (watcher.Frames.Count));
        Assert.Equal(frames, string.Join(' ', watcher.Frames));
    }

    [Fact]
    public void A_tap_between_two_frames_reaches_the_physics_step_even_from_a_frame_without_one()
    {
        using var host = new HeadlessHost(new HostOptions { ScenePath = null, FrameTime = 0.01f });
        var watcher = new SceneObject("w").AddComponent<Watcher>();
        host.QuickTap(10, 10);
        host.Step(4); // frame 1 runs no physics step: the tap waits for frame 2's
        // Both edges land in the single step of frame 2, and frame 4's step must not see them
        // again.
        Assert.Equal(["frame down 1", "step down 2", "step up 2"], watcher.Log);
    }

    [Fact]
    public void A_key_pressed_and_let_go_between_two_frames_is_down_in_that_frame_and_never_held()
    {
        _host.TapKey(Key.Escape);
        _host.Step();
        // The key is already up by the time the frame runs, so the down edge has to be remembered
        // apart from the held state.
        Assert.True(Input.KeyDown(Key.Escape));
        Assert.False(Input.KeyHeld(Key.Escape));
        _host.Step();
        Assert.False(Input.KeyDown(Key.Escape));
    }

    [Fact]
    public void A_driver_decides_the_pointer_in_place_of_the_device_until_a_host_starts()
    {
        var script = new Script(new Vector2(40, 50));
        Input.Driver = script;
        // A real press at another place, which must show neither in the held state nor in the
        // position while the driver is set.
        _host.Press(300, 300);
        _host.Step();
        Assert.False(Input.PointerHeld);
        _host.Step(2);
        Assert.True(Input.PointerHeld);
        Assert.Equal(new Vector2(40, 50), Input.PointerPosition);

        using var next = new HeadlessHost(new HostOptions { ScenePath = null });
        Assert.Null(Input.Driver);
    }
}
