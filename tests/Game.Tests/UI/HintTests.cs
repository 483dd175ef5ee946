/*
 * Checks that the hint's caption is readable whenever the main menu is up. One test closes and
 * reopens the menu with the keys H and G in a UIScene; the other runs the whole game and compares
 * screen rectangles frame by frame.
 */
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
            // Assert.True is used instead of Assert.Equal so that the failure names the round.
            Assert.True(caption.Color.A == 1, $"the caption is not visible on menu {menu}");
            ui.Host.PressKey(Key.H);
            ui.Wait(1);
            Assert.False(ui.Active("SafeArea/ControllerSection"));
            ui.Host.PressKey(Key.G);
            ui.Wait(1);
        }
    }

    [Fact]
    public void The_finger_never_covers_the_caption_and_the_looks_button_leaves_it_clear()
    {
        using var host = TestHost.Game();
        var gui = host.Get<GUIManager>()!;
        // The rectangles mean something only once the menu is up, so the test fails here if it
        // does not arrive within the limit.
        Assert.True(host.RunUntil(() => gui.guiActiveState == UIState.MainMenu, 3));
        var hint = gui.Transform.Find("SafeArea")!.Find("ControllerSection")!;
        var caption = hint.Find("Text")!.SceneObject.GetComponent<RectTransform>()!;
        var finger = hint.Find("Finger")!.SceneObject.GetComponent<RectTransform>()!;
        var looks = host.Find("LooksScreen")!.Transform.Find("SafeArea")!.Find("ButtonLooks")!.SceneObject.GetComponent<RectTransform>()!;
        // The comparisons are strict, so rectangles that merely share an edge do not overlap:
        // spans 0 to 10 and 10 to 20 pass.
        static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;
        // Two seconds cover the finger's whole loop.
        for (var frame = 0; frame < 120; frame++)
        {
            host.Step();
            Assert.False(Overlap(caption.ScreenRect, finger.ScreenRect), $"the finger covers the caption at frame {frame}");
            Assert.False(Overlap(caption.ScreenRect, looks.ScreenRect), "the looks button covers the caption");
        }
    }
}
