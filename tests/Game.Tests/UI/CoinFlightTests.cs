/*
 * Checks how picked-up coins reach the counter. AddCollectibleToUI sends copies of an icon flying
 * to the counter's own icon, plays the coin sound and, about half a second later, counts the text
 * up to the new total. Each test builds its own UIScene and measures from the moment of the call,
 * checking just before and just after each expected change. The later tests overlap calls, because
 * a new pickup must settle the count before it without losing coins.
 */
using System.Numerics;
using Engine;
using UI;

public sealed class CoinFlightTests
{
    /// <summary>
    /// The counter's own icon: a flight must end at its position, and CollectibleUpdatedAnim
    /// punches its scale.
    /// </summary>
    const string Icon = "SafeArea/CollectibleSection/CollectibleIcon";

    // What the race controller passes for each coin picked up.
    static void RaceCoin(UIScene ui) => ui.Gui.AddCollectibleToUI(1, -200, 1.5f, false, true, Vector3.Zero);

    /// <summary>
    /// Landed icons stay in the section, switched off for reuse, so the active check is what tells
    /// a flying icon from a waiting one. The name ending keeps the section's own children out.
    /// </summary>
    static IEnumerable<Transform> Flying(UIScene ui) =>
        ui.Path("SafeArea/CollectibleSection").Transform.Children.Where(c => c.SceneObject.Name.EndsWith("(Copy)") && c.SceneObject.ActiveSelf);

    [Fact]
    public void A_coin_hops_left_and_down_from_above_the_player_then_lands_on_the_counter_which_counts_one()
    {
        using var ui = new UIScene().Settled();
        ui.Player.Transform.Position = new Vector3(2, 0, 10);
        var player = Camera.Main!.WorldToScreenPoint(ui.Player.Transform.Position);
        var target = ui.Path(Icon).Transform.Position;

        var start = ui.Now;
        RaceCoin(ui);
        var icon = Assert.Single(Flying(ui));
        // No frame has been stepped since the call, so this is the exact starting point: 100 above
        // the player's place on screen.
        Assert.Equal(new Vector2(player.X, player.Y + 100), new Vector2(icon.Position.X, icon.Position.Y));
        Assert.Equal(0.1f, icon.LocalScale.X, 4);
        Assert.Equal(1, ui.CoinSounds);

        // The hop eases out to its far corner, then the icon heads up and right for the counter: the corner is the
        // trajectory's lowest, leftmost point.
        var hop = new Vector2(float.MaxValue);
        var frames = 0;
        var last = icon.Position;
        while (icon.SceneObject.ActiveSelf)
        {
            // Read before the step, so once the loop ends this still holds the last place the icon
            // was seen while active. The step that lands it also switches it off.
            last = icon.Position;
            hop = Vector2.Min(hop, new Vector2(last.X, last.Y));
            ui.Host.Step();
            frames++;
            // 0.48 s stops just short of the half second at which counting starts, so the text
            // must still read 0.
            if (ui.Now < start + 0.48f) Assert.Equal("0", ui.Counter.Value);
        }
        // RaceCoin passes -200, and the corner may fall anywhere from a third of that to all of
        // it: 200 / 3 is 66.67, with 0.01 allowed for rounding. Height is measured from the start,
        // which is 100 above the player.
        Assert.InRange(hop.X - player.X, -200.01f, -66.66f);
        Assert.InRange(hop.Y - (player.Y + 100), -200.01f, -66.66f);
        Assert.InRange(frames * UIScene.Frame, 0.5f, 1.02f); // two legs of 0.25 to 0.5 s
        // The landing frame is not seen, so the last position is a little short of the counter; 3
        // units allow for that final step.
        Assert.True(Vector3.Distance(target, last) < 3, $"the icon's last frame is at {last}, the counter at {target}");
        ui.At(start + 1.02f);
        Assert.Equal("1", ui.Counter.Value);
        Assert.Equal(1, ui.CoinSounds); // one coin: the sound at the start only
    }

    [Fact]
    public void The_count_starts_half_a_second_after_the_pickup_and_lasts_half_a_second()
    {
        using var ui = new UIScene(savedCoins: 0).Settled();
        // Starting from 10 shows that the count adds to the number on display and does not begin
        // again from zero.
        ui.Gui.ResetCoinNumerator(10);
        var start = ui.Now;
        ui.Gui.AddCollectibleToUI(4, -200, 1.5f, false, true, Vector3.Zero);
        ui.At(start + 0.48f);
        Assert.Equal("10", ui.Counter.Value);
        ui.At(start + 0.75f);
        // Half-way through the count from 10 to 14 the text should be near 12; one either side
        // leaves room for rounding and frame timing.
        Assert.InRange(int.Parse(ui.Counter.Value), 11, 13);
        ui.At(start + 1.02f);
        Assert.Equal("14", ui.Counter.Value);
    }

    [Fact]
    public void The_count_stops_at_the_largest_total_the_counter_has_room_for()
    {
        using var ui = new UIScene(savedCoins: 0).Settled();
        // One below the limit plus 4 would pass it by 3, so the count has to stop at MaxCoins.
        ui.Gui.ResetCoinNumerator(PlayerPreferences.MaxCoins - 1);
        ui.Gui.AddCollectibleToUI(4, -200, 1.5f, false, true, Vector3.Zero);
        ui.Wait(1.1f);
        Assert.Equal(PlayerPreferences.MaxCoins.ToString(), ui.Counter.Value);
    }

    [Theory]
    [InlineData(0.6f)]  // the second comes while the first counts
    [InlineData(0.1f)]  // the second comes before the first has begun to count
    public void Two_coins_close_together_both_count(float gap)
    {
        using var ui = new UIScene().Settled();
        RaceCoin(ui);
        ui.Wait(gap);
        RaceCoin(ui);
        // The first count-up ended at once, so the second counts on from it.
        Assert.Equal("1", ui.Counter.Value);
        // Long enough for the second coin's half-second delay and half-second count, both timed
        // from its own pickup.
        ui.Wait(1.2f);
        Assert.Equal("2", ui.Counter.Value);
        Assert.Equal(0, ui.FlyingIcons);
    }

    [Fact]
    public void A_landed_icon_flies_again_as_a_new_one_would_and_the_section_does_not_grow()
    {
        using var ui = new UIScene().Settled();
        var section = ui.Path("SafeArea/CollectibleSection").Transform;
        var children = section.Children.Count;
        RaceCoin(ui);
        var first = Assert.Single(Flying(ui));
        ui.Wait(1.2f);
        Assert.Empty(Flying(ui));
        // The number of children was taken before the first coin and is unchanged after it, so the
        // icon that flew was already waiting in the section.
        Assert.Equal(children, section.Children.Count);

        // Something else drawn under the section since: the reused icon still goes over it, as a new copy would.
        var later = new SceneObject(section.SceneObject.Scene, "Later");
        later.Transform.SetParent(section, false);
        ui.Player.Transform.Position = new Vector3(-3, 0, 12);
        var player = Camera.Main!.WorldToScreenPoint(ui.Player.Transform.Position);
        RaceCoin(ui);
        var again = Assert.Single(Flying(ui));
        Assert.Same(first, again);
        // The one extra child is Later; a fresh copy for this flight would have made it two.
        Assert.Equal(children + 1, section.Children.Count);
        Assert.Same(again, section.Children[^1]);
        Assert.Equal(player.X, again.Position.X, 3);
        Assert.Equal(player.Y + 100, again.Position.Y, 3);
        Assert.Equal(0.1f, again.LocalScale.X, 4);

        for (var i = 0; i < 10; i++) { RaceCoin(ui); ui.Wait(1.2f); }
        Assert.Equal(children + 1, section.Children.Count);
        // One coin from the first flight, one from the second and ten from the loop make 12.
        Assert.Equal("12", ui.Counter.Value);
        // More icons at once than are kept: the rest are let go on landing.
        ui.Gui.AddCollectibleToUI(250, 100, 1, false, false, new Vector3(200, 300, 0));
        ui.Wait(1.6f);
        // Destroyed icons are left out, so the count holds even if the section still lists some of
        // them.
        Assert.Equal(children + 1, section.Children.Count(c => !c.SceneObject.IsDestroyed));
    }

    [Fact]
    public void A_stream_of_coins_loses_none()
    {
        using var ui = new UIScene().Settled();
        for (var i = 0; i < 12; i++)
        {
            RaceCoin(ui);
            // At 0.07 s apart each pickup comes well before the last one's count would start at
            // 0.5 s, so each has to finish a count that has not begun. The twelve take 0.84 s in
            // all.
            ui.Wait(0.07f);
        }
        ui.Wait(1.2f);
        Assert.Equal("12", ui.Counter.Value);
    }

    [Fact]
    public void A_flight_of_250_coins_flies_20_icons_and_counts_them_all()
    {
        using var ui = new UIScene().Settled();
        ui.Gui.AddCollectibleToUI(250, 100, 1, false, false, new Vector3(200, 300, 0));
        // The number of icons is capped while the amount is not: 20 icons carry 250 coins, so an
        // icon does not stand for one coin.
        Assert.Equal(20, ui.FlyingIcons);
        Assert.Equal(1, ui.CoinSounds);
        ui.Wait(1.55f);
        Assert.Equal(0, ui.FlyingIcons);
        Assert.Equal(21, ui.CoinSounds); // once at the start, once per icon landing
        Assert.Equal("250", ui.Counter.Value);
    }

    [Fact]
    public void No_coins_fly_no_icon_but_still_sound_once()
    {
        using var ui = new UIScene().Settled();
        ui.Gui.AddCollectibleToUI(0, 100, 1, false, false, new Vector3(200, 300, 0));
        Assert.Equal(0, ui.FlyingIcons);
        // Waits well past any flight or count, so a late landing sound or a stray change to the
        // text would show.
        ui.Wait(2);
        Assert.Equal(1, ui.CoinSounds);
        Assert.Equal("0", ui.Counter.Value);
    }

    [Fact]
    public void Each_landing_punches_the_counter()
    {
        using var ui = new UIScene().Settled();
        var icon = ui.Path(Icon).Transform;
        var bg = ui.Path("SafeArea/CollectibleSection/CollectibleBG").Transform;
        ui.Gui.CollectibleUpdatedAnim();
        // The scale jumps within the call itself, before any frame is stepped.
        Assert.Equal(1.25f, icon.LocalScale.X);
        Assert.Equal(1.25f, bg.LocalScale.X);
        ui.Wait(0.1f);
        ui.Gui.CollectibleUpdatedAnim(); // the running punch ends first, so the scale comes back to where it was
        ui.Wait(0.3f);
        Assert.Equal(1, icon.LocalScale.X);
        Assert.Equal(1, bg.LocalScale.X);
    }

    [Fact]
    public void Resetting_the_counter_during_a_count_ends_the_count_and_shows_the_new_number()
    {
        using var ui = new UIScene().Settled();
        RaceCoin(ui);
        // At 0.6 s the count, which starts at 0.5 s, is under way, so the reset meets a running
        // tween.
        ui.Wait(0.6f);
        ui.Gui.ResetCoinNumerator(0);
        Assert.Equal("0", ui.Counter.Value);
        Assert.False(Tweens.IsTweening(ui.Counter));
        // A count that outlived the reset would write 1 during this second.
        ui.Wait(1);
        Assert.Equal("0", ui.Counter.Value);
    }
}
