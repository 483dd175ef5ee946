/*
 * Feeds key, pad and mouse events to a headless run of the whole game and reads the outcome from
 * the runner's velocity, the race and UI states, and Input. Each test first waits for the main
 * menu, since a race starts from there, then steps the host so that the events and the physics
 * take effect. Velocity is turned into a compass heading for comparison, so steering is checked by
 * direction and running by speed.
 */
using System.Numerics;
using Engine;
using UI;

/// <summary>
/// The keyboard and the gamepad play the game through the same input as the finger (a stand-in finger held and
/// dragged), they press the result panels' first button, and the main menu's hint follows what was used last.
/// </summary>
[Collection("Host")]
public sealed class DesktopControlsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets a fresh game,
    /// and Dispose ends it.
    /// </summary>
    readonly HeadlessHost _host = TestHost.Game();

    public void Dispose() => _host.Dispose();

    GUIManager Gui => _host.Get<GUIManager>()!;
    SceneManager Race => _host.Get<SceneManager>()!;
    /// <summary>
    /// Looked up at each read, so it follows the player now in the scene. It needs a built level:
    /// with no player the read throws.
    /// </summary>
    Vector3 Velocity => _host.FindWithTag("Player")!.GetComponent<RigidBody>()!.Velocity;

    void Menu() => Assert.True(_host.RunUntil(() => Gui.guiActiveState == UIState.MainMenu, 3), "no main menu");

    /// <summary>
    /// Degrees clockwise from +Z, in the range 0 to 360. Running along -X gives atan2 of -90, and
    /// adding 360 makes it 270; running along +Z gives 360, which the remainder brings back to 0.
    /// </summary>
    static float Heading(Vector3 v) => (360f + MathF.Atan2(v.X, v.Z) * 57.29578f) % 360f;

    /// <summary>
    /// The pairs mix arrows and letters on purpose: Down with A must give 225 just as two arrows
    /// would.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Up }, 0f)]
    [InlineData(new[] { Key.Up, Key.Right }, 45f)]
    [InlineData(new[] { Key.D }, 90f)]
    [InlineData(new[] { Key.Down, Key.Right }, 135f)]
    [InlineData(new[] { Key.S }, 180f)]
    [InlineData(new[] { Key.Down, Key.A }, 225f)]
    [InlineData(new[] { Key.Left }, 270f)]
    [InlineData(new[] { Key.W, Key.Left }, 315f)]
    public void Held_keys_start_the_race_and_run_the_runner_at_20_along_their_heading_until_let_go(Key[] keys, float heading)
    {
        Menu();
        foreach (var k in keys) _host.HoldKey(k);
        _host.StepSeconds(0.1f);
        Assert.Equal(SceneState.InGame, Race.state);
        _host.StepSeconds(0.2f);
        var v = Velocity;
        // The bound sits below the full speed of 20, so it tells running from standing without
        // fixing the exact speed.
        Assert.True(new Vector2(v.X, v.Z).Length() > 15, $"not running: {v}");
        var off = MathF.Abs(Heading(v) - heading);
        // Headings wrap round, so the shorter way is taken: 359.98 against 0 differs by 359.98 one
        // way but by 0.02 the other.
        Assert.True(MathF.Min(off, 360 - off) < 0.05f, $"heading {Heading(v)}");
        Assert.Equal(InputDevice.Keys, Input.LastDevice);

        foreach (var k in keys) _host.ReleaseKey(k);
        _host.StepSeconds(0.05f);
        // Sideways and forward speed alone are measured; vertical movement does not count as
        // running.
        Assert.Equal(0f, new Vector2(Velocity.X, Velocity.Z).Length(), 3);
    }

    [Fact]
    public void Turning_with_the_keys_mid_run_and_mixing_in_the_mouse_has_no_gap()
    {
        Menu();
        _host.HoldKey(Key.Up);
        _host.StepSeconds(0.3f);
        // Up stays held while Right is added, so the heading must turn from 0 to 45 without a new
        // press.
        _host.HoldKey(Key.Right);
        _host.StepSeconds(0.1f);
        Assert.Equal(45f, Heading(Velocity), 1);

        // The mouse takes the finger over: one frame lifts the stand-in, the next presses the real one, and the
        // runner is never stopped for a physics step between them.
        var stopped = 0;
        var log = new List<string>();
        // Runs before each frame from here on. A speed under 1 during the race counts as a stop,
        // and the log is there to explain a failure of the last assertion.
        _host.BeforeFrame += () => { log.Add($"{Time.FrameCount} v={Velocity} held={Input.PointerHeld} d={Input.PointerDown} u={Input.PointerUp} p={Input.PointerPosition} s={Input.PointerIsStandIn}"); if (Race.state == SceneState.InGame && new Vector2(Velocity.X, Velocity.Z).Length() < 1) stopped++; };
        _host.Press(225, 300);
        _host.Step(2);
        // The drag goes 75 across and 0.5 in height, within half a degree of straight right, so 85
        // to 95 is a comfortable window around 90.
        _host.DragTo(300, 300.5f);
        _host.StepSeconds(0.2f);
        Assert.Equal(InputDevice.Pointer, Input.LastDevice);
        Assert.False(Input.PointerIsStandIn);
        Assert.True(Heading(Velocity) is > 85 and < 95, $"heading {Heading(Velocity)} after the mouse drag");
        _host.Release();
        _host.StepSeconds(0.2f);
        Assert.Equal(45f, Heading(Velocity), 1); // the keys still held have the finger back
        Assert.True(stopped == 0, $"stopped for {stopped} frames: " + string.Join("\n", log));
    }

    [Theory]
    [InlineData("space")]
    [InlineData("enter")]
    [InlineData("pad A")]
    public void The_confirm_key_or_A_starts_the_race_and_presses_the_result_panels_first_button(string how)
    {
        // One press of the chosen input followed by one frame, used both to start the race and to
        // press the panel's button.
        void Confirm()
        {
            if (how == "space") _host.TapKey(Key.Space);
            else if (how == "enter") _host.PressKey(Key.Enter);
            else _host.PressPadButton(PadButton.A);
            _host.Step();
        }
        Menu();
        Confirm();
        _host.Step();
        Assert.Equal(SceneState.InGame, Race.state);
        Assert.True(_host.RunUntil(() => Gui.guiActiveState == UIState.InGame, 3));
        // The race is ended directly, so the test does not depend on how the runner would have
        // died.
        Race.Die();
        Assert.True(_host.RunUntil(() => Gui.guiActiveState == UIState.FailLevel, 5));
        _host.StepSeconds(0.6f);
        Confirm();
        // The count of losses reaching exactly 1 shows that the panel's button took the press, and
        // took it once.
        Assert.Equal(1, _host.Prefs.GetInt("lose_count"));
        Assert.True(_host.RunUntil(() => Gui.guiActiveState == UIState.MainMenu, 3));
        Assert.Equal(SceneState.MainMenu, Race.state);
    }

    [Fact]
    public void A_pad_plugged_in_mid_menu_steers_with_its_stick_past_the_dead_zone()
    {
        Menu();
        _host.StepSeconds(0.5f);
        _host.SetStick(0.2f, 0.1f); // inside the dead zone: no finger
        _host.StepSeconds(0.2f);
        Assert.Equal(SceneState.MainMenu, Race.state);
        Assert.False(Input.PointerHeld);

        _host.SetStick(0.6f, 0.6f);
        _host.StepSeconds(0.4f);
        Assert.Equal(SceneState.InGame, Race.state);
        Assert.Equal(45f, Heading(Velocity), 1);
        Assert.Equal(InputDevice.Pad, Input.LastDevice);
        // A push of 0.3 steers while the earlier one, about 0.22 long, did not, so the edge of the
        // dead zone lies between them.
        _host.SetStick(-0.3f, 0);
        _host.StepSeconds(0.2f);
        Assert.Equal(270f, Heading(Velocity), 1);
        _host.SetStick(0, 0);
        _host.StepSeconds(0.05f);
        Assert.Equal(0f, new Vector2(Velocity.X, Velocity.Z).Length(), 3);
    }

    [Fact]
    public void The_d_pad_steers_as_the_stick_does_and_only_while_no_menu_takes_it()
    {
        Menu();
        _host.HoldPadButton(PadButton.Up);
        _host.HoldPadButton(PadButton.Right);
        _host.StepSeconds(0.4f);
        Assert.Equal(SceneState.InGame, Race.state);
        Assert.Equal(45f, Heading(Velocity), 1);
        // Letting one of two directions go must turn the runner to the other, from 45 to 90, and
        // not stop it.
        _host.ReleasePadButton(PadButton.Up);
        _host.StepSeconds(0.2f);
        Assert.Equal(90f, Heading(Velocity), 1);
        _host.ReleasePadButton(PadButton.Right);
        _host.StepSeconds(0.05f);
        Assert.Equal(0f, new Vector2(Velocity.X, Velocity.Z).Length(), 3);

        // Under the pause menu the D-pad walks the menu; no finger is down for the race to find on resume.
        _host.PressPadButton(PadButton.Start);
        _host.Step(2);
        _host.HoldPadButton(PadButton.Down);
        _host.Step(2);
        Assert.False(Input.PointerHeld);
        _host.ReleasePadButton(PadButton.Down);
    }

    [Fact]
    public void The_hint_names_the_keys_or_the_stick_when_they_were_used_last()
    {
        Menu();
        var hint = Gui.Transform.Find("SafeArea")!.Find("ControllerSection")!;
        var caption = hint.Find("Text")!.SceneObject.GetComponent<Text>()!;
        var finger = hint.Find("Finger")!.SceneObject.GetComponent<Image>()!;
        // The pointer's caption is read from the scene and not written out here, so the test holds
        // if its wording changes.
        var drag = caption.Value;
        _host.Step();
        Assert.True(finger.Enabled);

        _host.TapKey(Key.Enter); // Enter goes through the stand-in finger's tap; here the menu has not settled for it twice
        _host.Step();
        Assert.Equal("ARROWS/WASD TO MOVE", caption.Value);
        Assert.False(finger.Enabled);
        // A shoulder button does not steer, yet it is enough to make the pad the device used last.
        _host.PressPadButton(PadButton.LeftShoulder);
        _host.Step();
        Assert.Equal("STICK TO MOVE", caption.Value);
        _host.PressKey(Key.M); // the mute key is not playing with the keys
        _host.Step();
        Assert.Equal("STICK TO MOVE", caption.Value);
        // A touch brings back both the first caption and the finger picture that the keys had
        // hidden.
        _host.Press(225, 300);
        _host.Step();
        Assert.Equal(drag, caption.Value);
        Assert.True(finger.Enabled);
    }
}
