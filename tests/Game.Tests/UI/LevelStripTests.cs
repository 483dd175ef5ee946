/*
 * Checks the strip of five level boxes on the main menu, with its key icons, skull, progress bar
 * and shine, against the saved level. Each test opens a UIScene with a chosen level, lets it
 * settle and reads sprites, texts, scales and running tweens. The keys H and G close and reopen
 * the menu, which shows when the strip takes up a changed level and what it resets.
 */
using Engine;
using UI;

public sealed class LevelStripTests
{
    const string Strip = "SafeArea/LevelsSection/";

    /// <summary>
    /// The columns follow from blocks of five. Level 10 lies in the block that starts at 6, so 10 -
    /// 6 = 4 boxes are completed, box 5 is current and the bar stands at 4 * 20 = 80. Keys show on
    /// boxes 2 and 4 unless that box is already completed.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 0, 1, "2,4", false, 0)]
    [InlineData(3, 1, 2, 3, "4", false, 40)]
    [InlineData(4, 1, 3, 4, "4", false, 60)]
    [InlineData(5, 1, 4, 5, "", true, 80)]
    [InlineData(6, 6, 0, 1, "2,4", false, 0)]
    [InlineData(10, 6, 4, 5, "", true, 80)]
    [InlineData(15, 11, 4, 5, "", true, 80)]
    public void The_strip_shows_the_block_of_the_saved_level(int level, int first, int completed, int current, string keys, bool skullPulses, float bar)
    {
        using var ui = new UIScene(savedLevel: level).Settled();
        // Dropping empty entries turns "" into an empty set; otherwise int.Parse would throw on
        // it.
        var keyBoxes = keys.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToHashSet();
        for (var k = 1; k <= 5; k++)
        {
            var box = ui.Image(Strip + "LevelBox" + k);
            Assert.Equal((first + k - 1).ToString(), ui.Text(Strip + $"LevelBox{k}/Text").Value);
            Assert.Equal(1, box.Color.A);
            var kind = k <= completed ? "levelCompleted" : k == current ? "levelCurrent" : "levelNext";
            Assert.Equal(kind, box.Sprite!.Name);
            if (k <= completed) Assert.Equal(0.85f, box.Transform.LocalScale.X);
            Assert.Equal(k == current, Tweens.IsTweening(box.Transform));
            // Box 5 is left out because it carries the skull instead of a key.
            if (k < 5) Assert.Equal(keyBoxes.Contains(k) ? 1 : 0, ui.Image(Strip + $"Level{k}KeyIcon").Color.A);
        }
        Assert.Equal(skullPulses, Tweens.IsTweening(ui.Path(Strip + "Level5SkullIcon").Transform));
        Assert.Equal(1, ui.Image(Strip + "Level5SkullIcon").Color.A);
        var progress = ui.Path(Strip + "LevelProgress");
        Assert.Equal(bar, progress.GetComponent<Slider>()!.Value);
        Assert.Equal(1, progress.Transform.LocalScale.X);
        Assert.Equal(1, ui.Image(Strip + "ShineEffect").Color.A);
        Assert.True(Tweens.IsTweening(ui.Path(Strip + "ShineEffect").Transform));
    }

    [Fact]
    public void The_shine_turns_a_full_circle_backwards_every_five_seconds()
    {
        using var ui = new UIScene().Settled();
        var shine = ui.Path(Strip + "ShineEffect").Transform;
        // The turn is timed from the strip's opening, not from the scene's start. A quarter of
        // five seconds is 1.25 s and gives -90 degrees, with 2 degrees allowed either way.
        var opened = 0.26f;
        ui.At(opened + 1.25f);
        Assert.InRange(Angle(shine), -92f, -88f);
        ui.At(opened + 2.5f);
        // At the half turn Atan2 may report either -179 or 179, so the sign is dropped.
        Assert.InRange(MathF.Abs(Angle(shine)), 178f, 180f);
    }

    static float Angle(Transform t) => MathF.Atan2(t.Right.Y, t.Right.X) * 180 / MathF.PI;

    [Fact]
    public void Closing_fades_the_strip_out_and_the_next_opening_starts_the_current_box_afresh()
    {
        using var ui = new UIScene(savedLevel: 5).Settled();
        ui.Host.PressKey(Key.H);
        ui.Wait(0.05f + 0.125f + 0.05f);
        Assert.False(ui.Active("SafeArea/LevelsSection"));
        Assert.False(ui.Active("SafeArea/ControllerSection"));
        Assert.Equal(0, ui.Image(Strip + "LevelBox3").Color.A);
        Assert.Equal(0, ui.Path(Strip + "LevelProgress").Transform.LocalScale.X);
        Assert.False(Tweens.IsTweening(ui.Path(Strip + "Level5SkullIcon").Transform));
        Assert.Equal(1, ui.Path(Strip + "Level5SkullIcon").Transform.LocalScale.X, 4);
        Assert.False(Tweens.IsTweening(ui.Path(Strip + "ShineEffect").Transform));
        // The current box's pulse runs on while the strip is hidden.
        Assert.True(Tweens.IsTweening(ui.Path(Strip + "LevelBox5").Transform));

        ui.Wait(1);
        // The level changes while the strip is closed, so the reopening must move to the block
        // from 6 to 10, with box 1 current.
        ui.Host.Prefs.SetInt("level", 6);
        ui.Host.PressKey(Key.G);
        ui.Wait(0.3f);
        var box1 = ui.Path(Strip + "LevelBox1").Transform;
        Assert.InRange(box1.LocalScale.X, 1f, 1.02f);
        Assert.True(Tweens.IsTweening(box1));
        // Box 5 was still pulsing when the strip closed, so reopening has to stop that tween and
        // also restore the scale it had reached.
        Assert.Equal(1, ui.Path(Strip + "LevelBox5").Transform.LocalScale.X);
        Assert.False(Tweens.IsTweening(ui.Path(Strip + "LevelBox5").Transform));
    }

    [Fact]
    public void A_second_main_menu_leaves_the_open_strip_alone()
    {
        using var ui = new UIScene(savedLevel: 2).Settled();
        // With the strip already open, G must not redraw it: box 2 stays current although the
        // saved level is now 3.
        ui.Host.Prefs.SetInt("level", 3);
        ui.Host.PressKey(Key.G);
        ui.Wait(1);
        Assert.Equal("levelCurrent", ui.Image(Strip + "LevelBox2").Sprite!.Name);
        Assert.Equal(UIState.MainMenu, ui.Gui.guiActiveState);
    }
}

public sealed class LevelStripTopTests
{
    const string Strip = "SafeArea/LevelsSection/";

    [Fact]
    public void At_the_last_level_the_box_numbers_do_not_wrap_and_shrink_to_their_boxes()
    {
        using var ui = new UIScene(savedLevel: int.MaxValue).Settled();
        // Parsed as long because boxes 3 to 5 exceed the int range. The block starts at
        // 2147483646, so the saved level is its second box, and int arithmetic would turn the
        // third number negative.
        var numbers = Enumerable.Range(1, 5).Select(k => long.Parse(ui.Text(Strip + $"LevelBox{k}/Text").Value)).ToArray();
        Assert.Equal(new[] { 2147483646L, 2147483647, 2147483648, 2147483649, 2147483650 }, numbers);
        Assert.Equal("levelCompleted", ui.Image(Strip + "LevelBox1").Sprite!.Name);
        Assert.Equal("levelCurrent", ui.Image(Strip + "LevelBox2").Sprite!.Name);
        for (var k = 3; k <= 5; k++) Assert.Equal("levelNext", ui.Image(Strip + $"LevelBox{k}").Sprite!.Name);
        for (var k = 1; k <= 5; k++) Assert.True(ui.Text(Strip + $"LevelBox{k}/Text").ShrinkToFit);
    }
}
