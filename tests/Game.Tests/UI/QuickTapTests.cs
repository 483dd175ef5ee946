using Engine;
using UI;

/// <summary>
/// A press and a release that both fall between two frames (a quick click, a touchpad tap) are a tap the game and
/// its buttons hear like any other.
/// </summary>
[Collection("Host")]
public sealed class QuickTapTests : IDisposable
{
    readonly HeadlessHost _host = TestHost.Game();

    public void Dispose() => _host.Dispose();

    GUIManager Gui => _host.Get<GUIManager>()!;
    SceneManager Race => _host.Get<SceneManager>()!;

    [Fact]
    public void A_quick_tap_starts_the_race_from_the_main_menu_and_one_on_a_result_button_presses_it()
    {
        Assert.True(_host.RunUntil(() => Gui.guiActiveState == UIState.MainMenu, 3));
        _host.QuickTap(225, 300);
        _host.Step();
        Assert.Equal(SceneState.InGame, Race.state);

        Assert.True(_host.RunUntil(() => Gui.guiActiveState == UIState.InGame, 3));
        Race.Die();
        Assert.True(_host.RunUntil(() => Gui.guiActiveState == UIState.FailLevel, 5));
        _host.StepSeconds(2); // both buttons are in by then
        var button = _host.FindWithTag("GUIManager")!.Transform.Find("LevelFailedSection")!.Find("ButtonNormal")!
            .SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        _host.QuickTap(button.X + button.Width / 2, button.Y + button.Height / 2);
        _host.Step();
        Assert.Equal(1, _host.Prefs.GetInt("lose_count"));
        Assert.True(_host.RunUntil(() => Gui.guiActiveState == UIState.MainMenu, 3));
    }
}
