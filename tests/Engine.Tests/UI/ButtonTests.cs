/*
 * Checks who gets a pointer press, the UI button or the game, and when a press becomes a click.
 * Each test feeds pointer or key input through Host, lets frames run, and then compares two
 * counts: _clicks, raised by the button's listener, and the probe's counts, raised by what Input
 * reports to a game component. A press taken by the button must leave the probe at zero, and a
 * press the button does not take must reach it.
 */
using System.Numerics;

namespace Engine.Tests.UI;

/// <summary>
/// Input and the current draw list are static, and xUnit does not run the tests of one collection
/// in parallel with each other.
/// </summary>
[Collection("Host")]
public sealed class ButtonTests : UIFixture
{
    // The button covers screen x 162.5..287.5, y 456.25..518.75 (200 × 100 canvas units at the centre).
    static readonly Vector2 OnIt = new(225, 487.5f), Beside = new(60, 200);
    readonly Button _button;
    readonly GameProbe _game;
    int _clicks;

    /// <summary>
    /// xUnit builds a new instance for each test, so the counts start at zero. The Image gives the
    /// button its one quad, and the frame at the end runs before any input is sent.
    /// </summary>
    public ButtonTests()
    {
        _button = Box("Button", Root, 200, 100).SceneObject.AddComponent<Button>();
        _button.SceneObject.AddComponent<Image>();
        _button.OnClick.AddListener(() => _clicks++);
        _game = new SceneObject("Game").AddComponent<GameProbe>();
        Host.Step();
    }

    /// <summary>What the game's steering would see of the pointer.</summary>
    sealed class GameProbe : Component, IOnFrame
    {
        /// <summary>
        /// Downs counts the frames that report a new press, HeldFrames those that report the
        /// pointer as held. Both change only when a frame runs.
        /// </summary>
        public int Downs, HeldFrames;
        public void OnFrame()
        {
            if (Input.PointerDown) Downs++;
            if (Input.PointerHeld) HeldFrames++;
        }
    }

    [Fact]
    public void A_press_and_release_on_the_button_clicks_once_and_the_game_never_sees_it()
    {
        Host.Press(OnIt.X, OnIt.Y);
        Host.Step(3);
        Assert.Equal(0, _clicks);
        // Single also fails when there is more than one quad, so the button's Image must be all
        // that is drawn.
        var q = DrawList2D.Current.Quads.Single();
        Assert.True(q.Color.R < 1, "a held button is drawn darker");
        Host.Release();
        Host.Step(3);
        Assert.Equal(1, _clicks);
        Assert.Equal(0, _game.Downs);
        Assert.Equal(0, _game.HeldFrames);

        // Tap runs frames itself: Downs can rise only in OnFrame, and no Step follows here.
        Host.Tap(Beside.X, Beside.Y); // the next press elsewhere belongs to the game again
        Assert.Equal(1, _game.Downs);
        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void A_press_and_release_between_two_frames_clicks_the_button_and_stays_hidden_from_the_game()
    {
        Host.QuickTap(OnIt.X, OnIt.Y);
        Host.Step();
        Assert.Equal(1, _clicks);
        Host.Step(3);
        Assert.Equal(1, _clicks);
        Assert.Equal(0, _game.Downs);
        Assert.Equal(0, _game.HeldFrames);

        // Press and release both come before the frame, so the game sees one down and no held
        // frame.
        Host.QuickTap(Beside.X, Beside.Y);
        Host.Step();
        Assert.Equal(1, _game.Downs);
        Assert.Equal(0, _game.HeldFrames);
    }

    [Fact]
    public void The_keys_stand_in_finger_is_the_games_even_over_a_button()
    {
        _button.Transform.LocalScale = new Vector3(10, 10, 1); // the button covers the whole screen
        // Three frames with Up held give one down and three held frames; the tap on Space adds a
        // second down only.
        Host.HoldKey(Key.Up);
        Host.Step(3);
        Host.ReleaseKey(Key.Up);
        Host.Step();
        Host.TapKey(Key.Space);
        Host.Step();
        Assert.Equal(0, _clicks);
        Assert.Equal(2, _game.Downs);
        Assert.Equal(3, _game.HeldFrames);
    }

    [Theory]
    [InlineData(true)]   // pressed on the button, released beside it
    [InlineData(false)]  // pressed beside it, released on it
    public void A_press_that_does_not_start_and_end_on_the_button_does_not_click(bool startOnButton)
    {
        var (from, to) = startOnButton ? (OnIt, Beside) : (Beside, OnIt);
        Host.Press(from.X, from.Y);
        Host.Step();
        Host.DragTo(to.X, to.Y);
        Host.Step();
        Host.Release();
        Host.Step();
        Assert.Equal(0, _clicks);
        // The place where the press starts decides who owns it. Dragging off the button does not
        // hand the press to the game, and dragging onto it does not take it away.
        Assert.Equal(startOnButton ? 0 : 1, _game.Downs);
    }

    [Theory]
    [InlineData("inactive")]
    [InlineData("parent inactive")]
    [InlineData("not interactable")]
    [InlineData("disabled")]
    [InlineData("scaled to nothing")]
    public void A_button_that_cannot_be_pressed_leaves_the_press_to_the_game(string state)
    {
        switch (state)
        {
            case "inactive": _button.SceneObject.SetActive(false); break;
            case "parent inactive": Root.SceneObject.SetActive(false); break;
            case "not interactable": _button.Interactable = false; break;
            case "disabled": _button.Enabled = false; break;
            default: _button.Transform.LocalScale = Vector3.Zero; break;
        }
        Host.Tap(OnIt.X, OnIt.Y);
        Assert.Equal(0, _clicks);
        Assert.Equal(1, _game.Downs);
    }

    [Fact]
    public void Of_two_buttons_on_the_same_spot_the_one_drawn_on_top_takes_the_press()
    {
        // Top is added to Root after _button, so it is drawn later, and its 100 × 100 box covers
        // the tapped centre point.
        var top = Box("Top", Root, 100, 100).SceneObject.AddComponent<Button>();
        var topClicks = 0;
        top.OnClick.AddListener(() => topClicks++);
        Host.Tap(OnIt.X, OnIt.Y);
        Assert.Equal((1, 0), (topClicks, _clicks));
    }

    [Fact]
    public void A_listener_may_change_the_listeners_while_the_click_runs()
    {
        _button.OnClick.RemoveAllListeners();
        var calls = new List<string>();
        // The first listener empties the list during the click, yet the second still runs for that
        // click. The second tap then finds no listeners, so the calls stay at two.
        _button.OnClick.AddListener(() => { calls.Add("first"); _button.OnClick.RemoveAllListeners(); });
        _button.OnClick.AddListener(() => calls.Add("second"));
        Host.Tap(OnIt.X, OnIt.Y);
        Host.Tap(OnIt.X, OnIt.Y);
        Assert.Equal(new[] { "first", "second" }, calls);
    }
}
