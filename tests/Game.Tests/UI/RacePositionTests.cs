/*
 * Checks the text that shows the runner's place: its markup and suffix, that it changes only in a
 * race, and the punch of its scale when the place changes. Each test builds a UIScene, brings it
 * to the menu or the race, and calls UpdateRacingPos directly.
 */
using Engine;
using UI;

public sealed class RacePositionTests
{
    const string PlaceText = "SafeArea/CurrentLevelProgress/RaceTypeLevelText";

    [Theory]
    [InlineData(1, "st")]
    [InlineData(2, "nd")]
    [InlineData(3, "rd")]
    [InlineData(4, "th")]
    [InlineData(11, "th")]
    [InlineData(12, "th")]
    [InlineData(13, "th")]
    [InlineData(21, "th")]
    [InlineData(22, "th")]
    [InlineData(23, "th")]
    public void The_place_shows_large_with_its_suffix(int place, string suffix)
    {
        // The suffix goes by the whole number, not its last digit: 1, 2 and 3 have their own,
        // while 21 gets "th" like 11.
        using var ui = new UIScene().Racing();
        ui.Gui.UpdateRacingPos(place);
        Assert.Equal($"<size=55>{place}</size><size=9> </size>{suffix}", ui.Text(PlaceText).Value);
        Assert.True(ui.Text(PlaceText).RichText);
    }

    [Fact]
    public void Outside_a_race_the_place_is_ignored()
    {
        using var ui = new UIScene().Settled();
        ui.Gui.UpdateRacingPos(2);
        Assert.Equal("", ui.Text(PlaceText).Value);
    }

    [Fact]
    public void A_new_place_punches_the_text_and_the_same_place_again_does_not()
    {
        using var ui = new UIScene().Racing();
        var t = ui.Path(PlaceText).Transform;
        ui.Gui.UpdateRacingPos(4);
        Assert.Equal(1.5f, t.LocalScale.X);
        ui.Wait(0.2f);
        var midway = t.LocalScale.X;
        Assert.InRange(midway, 1.01f, 1.3f);

        // A change while the punch runs ends it at once and punches again from the top.
        ui.Gui.UpdateRacingPos(3);
        Assert.Equal(1.5f, t.LocalScale.X);
        ui.Wait(0.4f);
        Assert.Equal(1, t.LocalScale.X);

        // The place is already 3, so the scale stays at 1 and no tween starts.
        ui.Gui.UpdateRacingPos(3);
        Assert.Equal(1, t.LocalScale.X);
        Assert.False(Tweens.IsTweening(t));
    }
}
