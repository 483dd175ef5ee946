using Engine;
using UI;

/// <summary>The interface's test keys act only in a run that asked for them; a player's G, H, J and K do nothing.</summary>
[Collection("Host")]
public sealed class TestKeysTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void G_h_and_j_change_the_screen_only_with_the_test_keys_on(bool on)
    {
        var options = TestHost.Options("Scenes/Main");
        options.TestKeys = on;
        using var host = new HeadlessHost(options);
        var gui = host.Get<GUIManager>()!;
        Assert.True(host.RunUntil(() => gui.guiActiveState == UIState.MainMenu, 3));
        var popup = host.Find("PopUpText")!.GetComponent<Text>()!;

        // H on the main menu would show the race screen with no race.
        host.PressKey(Key.H);
        host.StepSeconds(1);
        Assert.Equal(on ? UIState.InGame : UIState.MainMenu, gui.guiActiveState);
        if (on) { host.PressKey(Key.G); Assert.True(host.RunUntil(() => gui.guiActiveState == UIState.MainMenu, 3)); }

        // J pops a praise text; G mid-race would draw the menu over the running race.
        host.PressKey(Key.J);
        host.Step(5);
        Assert.Equal(on, popup.Color.A > 0);
        host.HoldKey(Key.Up);
        Assert.True(host.RunUntil(() => gui.guiActiveState == UIState.InGame, 3));
        host.PressKey(Key.G);
        host.StepSeconds(1);
        Assert.Equal(on ? UIState.MainMenu : UIState.InGame, gui.guiActiveState);
    }
}
