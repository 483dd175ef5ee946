using Engine;
using UI;

/// <summary>The main menu's tutorial hint: the finger and the words that say what it means.</summary>
public sealed class HintTests
{
    [Fact]
    public void The_caption_reads_drag_to_move_on_the_first_menu_and_on_every_menu_after_a_race()
    {
        using var ui = new UIScene().Settled();
        var caption = ui.Text("SafeArea/ControllerSection/Text");
        for (var menu = 1; menu <= 3; menu++)
        {
            Assert.Equal("DRAG TO MOVE", caption.Value);
            Assert.True(caption.Color.A == 1, $"the caption is not visible on menu {menu}");
            ui.Host.PressKey(Key.H);
            ui.Wait(1);
            Assert.False(ui.Active("SafeArea/ControllerSection"));
            ui.Host.PressKey(Key.G);
            ui.Wait(1);
        }
    }
}
