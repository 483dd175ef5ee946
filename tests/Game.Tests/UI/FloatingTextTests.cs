/*
 * Checks two separate labels by reading their text, scale, colour and position at chosen moments.
 * PopText drives the large message, which a new call restarts from the beginning. AddFloatingText
 * drives the collected amount, which a new call adds to and keeps open for longer. Times are taken
 * from the latest call, because that call decides when a label closes.
 */
using System.Numerics;
using Engine;

public sealed class FloatingTextTests
{
    static (float Scale, float Alpha) Pop(UIScene ui) => (ui.Path("PopUpText").Transform.LocalScale.X, ui.Text("PopUpText").Color.A);

    [Fact]
    public void A_pop_bounces_in_for_half_a_second_holds_for_one_and_fades_out_in_half_a_second()
    {
        using var ui = new UIScene().Settled();
        var start = ui.Now;
        ui.Gui.PopText("CLOSE CALL!", "#FFFFFF");
        Assert.Equal("CLOSE CALL!", ui.Text("PopUpText").Value);
        Assert.Equal((1.5f, 0f), Pop(ui));
        // Half of the half-second entry: the scale going from 1.5 to 1 should be near 1.25 and the
        // alpha near 0.5.
        ui.At(start + 0.25f);
        var (scale, alpha) = Pop(ui);
        Assert.InRange(scale, 1.2f, 1.3f); // in-out cubic: half-way at half time
        Assert.InRange(alpha, 0.4f, 0.6f);
        // Its outline fades with it, faster: a half-faded dark outline under a half-faded fill reads as a smear.
        var drawn = Assert.Single(DrawList2D.Current.Texts, t => t.Runs[0].Text == "CLOSE CALL!");
        // The outline's alpha is the cube of the fill's, so at 0.5 the outline is down to 0.125.
        Assert.Equal(alpha * alpha * alpha, drawn.Outline.A, 4);
        ui.At(start + 0.51f);
        Assert.Equal((1f, 1f), Pop(ui));
        ui.At(start + 1.49f);
        Assert.Equal((1f, 1f), Pop(ui));
        ui.At(start + 2.02f);
        Assert.Equal((0f, 0f), Pop(ui));
        Assert.Equal(new Color(1, 1, 1, 0), ui.Text("PopUpText").Color);
    }

    [Fact]
    public void A_new_pop_during_one_starts_over_with_its_own_text_and_colour()
    {
        using var ui = new UIScene().Settled();
        ui.Gui.PopText("CLOSE CALL!", "#FFFFFF");
        ui.Wait(0.7f);
        var start = ui.Now;
        // With no text given, one of four stock words is shown, so the test accepts whichever was
        // picked.
        ui.Gui.PopText(null, "#88FF00");
        Assert.Equal((1.5f, 0f), Pop(ui));
        Assert.Contains(ui.Text("PopUpText").Value, new[] { "Great!", "Awesome!", "Perfect!", "Success!" });
        // This is 2.1 s after the first pop, which would have faded out by 2 s, while the second
        // holds until 1.5 s of its own.
        ui.At(start + 1.4f);
        Assert.Equal((1f, 1f), Pop(ui)); // the first pop's end no longer applies
        Assert.Equal(new Color(0x88 / 255f, 1, 0, 1), ui.Text("PopUpText").Color);
    }

    [Fact]
    public void A_colour_that_does_not_parse_shows_the_text_in_black()
    {
        using var ui = new UIScene().Settled();
        ui.Gui.PopText("CLOSE CALL!", "not a colour");
        // The entry lasts half a second, so by 0.6 s the fallback black is fully opaque.
        ui.Wait(0.6f);
        Assert.Equal(new Color(0, 0, 0, 1), ui.Text("PopUpText").Color);
    }

    [Fact]
    public void The_floating_text_adds_up_and_closes_one_and_three_quarter_seconds_after_the_last_amount()
    {
        using var ui = new UIScene().Settled();
        var f = ui.Text("SafeArea/CollectibleSection/CollectedAmountText");
        var world = new Vector3(0, 1, 8);
        var p = Camera.Main!.WorldToScreenPoint(world);
        ui.Gui.AddFloatingText(3, 0.3f, world);
        Assert.Equal("+3", f.Value);
        // The label stands 50 to the right from the first frame, while its height starts at the
        // point itself and rises 50 over the 0.3 s passed in.
        Assert.Equal(p.X + 50, f.Transform.Position.X);
        ui.Wait(0.32f);
        Assert.Equal(1, f.Color.A);
        Assert.Equal(p.Y + 50, f.Transform.Position.Y, 3);

        ui.Wait(1);
        var second = ui.Now;
        ui.Gui.AddFloatingText(2, 0.3f, world);
        Assert.Equal("+5", f.Value);
        // 3.02 s after the first amount, past the 1.75 s at which it alone would have closed: the
        // second amount put the closing off.
        ui.At(second + 1.7f);
        Assert.Equal(1, f.Color.A);
        ui.At(second + 1.75f + 0.37f);
        Assert.Equal(0, f.Color.A);
        Assert.Equal(p.Y + 100, f.Transform.Position.Y, 3);

        // Idle again: the next amount starts afresh.
        ui.Gui.AddFloatingText(4, 0.3f, world);
        // Closing clears the sum, so this reads +4 and not +9.
        Assert.Equal("+4", f.Value);
        Assert.Equal(p.Y, f.Transform.Position.Y, 3);
    }
}
