/*
 * Sends several keys before a single frame to a menu of two buttons and records what each one did.
 * Clicks go to a list, while a probe component counts the frames in which the game sees a pointer
 * press. A key the menu uses must not also reach the game, and the other way round.
 */
namespace Engine.Tests.UI;

/// <summary>Keys struck before one frame on a group with the focus: each acts, in the order it came.</summary>
[Collection("Host")]
public sealed class FocusKeysTests : UIFixture
{
    readonly FocusGroup _group;
    readonly List<string> _clicks = new();
    int _gameDowns;

    public FocusKeysTests()
    {
        _group = new SceneObject("Menu").AddComponent<FocusGroup>();
        foreach (var name in new[] { "First", "Second" })
        {
            var b = Box(name, Root, 200, 100, new System.Numerics.Vector2(0, name == "First" ? 200 : -200)).SceneObject.AddComponent<Button>();
            b.SceneObject.AddComponent<Image>();
            b.OnClick.AddListener(() => _clicks.Add(name));
            _group.Add(b);
        }
        new SceneObject("Game").AddComponent<GameProbe>().Seen = () => _gameDowns++;
    }

    sealed class GameProbe : Component, IOnFrame
    {
        public Action? Seen;
        public void OnFrame() { if (Input.PointerDown) Seen?.Invoke(); }
    }

    /// <summary>
    /// The focus starts on First. Three Downs go Second, First, Second, because the group wraps at
    /// its end.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Down, Key.Enter }, "Second")]
    [InlineData(new[] { Key.Enter, Key.Down }, "First")]
    [InlineData(new[] { Key.Down, Key.Down, Key.Down, Key.Enter }, "Second")] // round the end and back
    public void Each_key_of_a_frame_acts_in_its_order(Key[] keys, string pressed)
    {
        Host.Step(2);
        foreach (var k in keys) Host.TapKey(k);
        Host.Step();
        Assert.Equal(new[] { pressed }, _clicks);
        Assert.Equal(0, _gameDowns);
    }

    [Fact]
    public void An_enter_that_tapped_for_the_game_does_not_also_press_the_button_a_tab_before_it_focused()
    {
        // With nothing focused, Enter belongs to the game as a tap. Tab puts the ring on First in
        // the same frame, but the Enter after it must not click that button too.
        _group.StartsUnfocused = true;
        Host.Step(2);
        Host.TapKey(Key.Tab);
        Host.TapKey(Key.Enter);
        Host.Step();
        Assert.Empty(_clicks);
        Assert.Equal(1, _gameDowns);
        Assert.Equal("First", UIFocus.Ringed?.SceneObject.Name);
    }
}
