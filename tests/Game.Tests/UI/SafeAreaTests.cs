/*
 * Checks how UISafeArea turns the screen's insets into the anchors of a child named SafeArea, at
 * the start and whenever insets or resolution change. The first tests use the real UI through
 * UIScene; the later ones build bare canvases with Fitter to try several fitters at once and to
 * count refits. A change is made on Screen or the host, one frame is stepped, and the anchors are
 * compared as fractions of the screen.
 */
using System.Numerics;
using Engine;
using UI;

public sealed class SafeAreaTests
{
    static RectTransform SafeArea(UIScene ui) => ui.Path("SafeArea").GetComponent<RectTransform>()!;

    [Fact]
    public void A_safe_area_equal_to_the_screen_leaves_the_anchors_at_the_corners()
    {
        using var ui = new UIScene();
        Assert.Equal(Vector2.Zero, SafeArea(ui).AnchorMin);
        Assert.Equal(Vector2.One, SafeArea(ui).AnchorMax);
    }

    [Fact]
    public void The_safe_area_given_at_start_insets_everything_inside_it_but_not_the_panels()
    {
        // The insets run left, top, right, bottom, in pixels of the 450 by 975 window, and y
        // counts from the bottom. The area therefore spans x from 10 to 450 - 20 = 430 and y from
        // 34 to 975 - 44 = 931.
        using var ui = new UIScene(safeInsets: (10, 44, 20, 34)).Racing();
        Assert.Equal(new Vector2(10 / 450f, 34 / 975f), SafeArea(ui).AnchorMin);
        Assert.Equal(new Vector2(430 / 450f, 931 / 975f), SafeArea(ui).AnchorMax);
        var counter = ui.Path("SafeArea/CollectibleSection").GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(counter.YMax <= 931 && counter.XMax <= 430, $"the counter at {counter} leaves the safe area");
        var place = ui.Path("SafeArea/CurrentLevelProgress").GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(place.YMax <= 931 && place.X >= 10, $"the place at {place} leaves the safe area");
        var panel = ui.Path("LevelSuccessSection").GetComponent<RectTransform>()!.ScreenRect;
        // The panel lies outside SafeArea in the hierarchy and keeps the full screen.
        Assert.Equal(new Rect(0, 0, 450, 975), panel);
    }

    [Fact]
    public void A_change_of_the_safe_area_refits_in_the_next_frame_and_moves_the_sections()
    {
        using var ui = new UIScene().Settled();
        var counter = ui.Path("SafeArea/CollectibleSection").Transform;
        var before = counter.Position;
        Screen.SafeInsets = (0, 60, 0, 0);
        ui.Host.Step();
        // A top inset of 60 leaves 975 - 60 = 915, and the counter moves down by the same 60.
        Assert.Equal(new Vector2(1, 915 / 975f), SafeArea(ui).AnchorMax);
        Assert.Equal(before.Y - 60, counter.Position.Y, 3);
        Screen.SafeInsets = default;
        ui.Host.Step();
        Assert.Equal(Vector2.One, SafeArea(ui).AnchorMax);
        Assert.Equal(before.Y, counter.Position.Y, 3);
    }

    /// <summary>
    /// Builds a canvas with a UISafeArea, which is added last so that the SafeArea child is already
    /// in place. Without that child, Safe is null.
    /// </summary>
    static (SceneObject Canvas, RectTransform? Safe) Fitter(string name, bool withSafeArea)
    {
        var o = new SceneObject(name);
        o.AddComponent<Canvas>();
        RectTransform? safe = null;
        if (withSafeArea)
        {
            var child = new SceneObject("SafeArea");
            child.Transform.SetParent(o.Transform, false);
            safe = child.AddComponent<RectTransform>();
            safe.AnchorMin = Vector2.Zero;
            safe.AnchorMax = Vector2.One;
            safe.SizeDelta = Vector2.Zero;
        }
        o.AddComponent<UISafeArea>();
        return (o, safe);
    }

    [Fact]
    public void Every_fitter_refits_a_fitter_without_a_safe_area_is_skipped_and_the_next_takes_over_the_watch()
    {
        using var host = TestHost.Start();
        var (first, firstSafe) = Fitter("First", true);
        // Stands between the two complete fitters, so it must neither throw nor keep the third
        // from refitting.
        Fitter("Bare", false);
        var (_, thirdSafe) = Fitter("Third", true);
        Screen.SafeInsets = (0, 0, 0, 97);
        host.Step();
        Assert.Equal(new Vector2(0, 97 / 975f), firstSafe!.AnchorMin);
        Assert.Equal(new Vector2(0, 97 / 975f), thirdSafe!.AnchorMin);

        SceneObject.Destroy(first);
        // With the first fitter gone, this frame lets another take over before the insets change;
        // 195 of 975 then gives 0.2.
        host.Step();
        Screen.SafeInsets = (0, 0, 0, 195);
        host.Step();
        Assert.Equal(new Vector2(0, 0.2f), thirdSafe.AnchorMin);
    }

    [Theory]
    [InlineData(600, 975)]
    [InlineData(450, 1200)]
    [InlineData(975, 450)] // turned: on the desktop it is a change of resolution like any other
    public void A_change_of_resolution_refits_once_and_is_told_once_and_a_steady_screen_does_neither(int width, int height)
    {
        using var host = TestHost.Start();
        Screen.SafeInsets = (0, 0, 0, 97);
        var (_, safe) = Fitter("Canvas", true);
        var told = 0;
        UISafeArea.OnResolutionOrOrientationChanged += () => told++;
        // Lets the first fit happen before the mark is set, or that fit would overwrite it.
        host.Step();
        // A refit writes both anchors: a mark left on them shows there was none.
        var mark = new Vector2(0.3f, 0.4f);
        safe!.AnchorMax = mark;
        host.Step(5);
        Assert.Equal(mark, safe.AnchorMax);
        Assert.Equal(0, told);

        host.Resize(width, height);
        host.Step();
        // The inset stays 97 pixels while the height changes, so the fraction must be worked out
        // anew: about 0.081 at a height of 1200 and 0.216 at 450.
        Assert.Equal(new Vector2(0, 97f / height), safe.AnchorMin);
        Assert.Equal(Vector2.One, safe.AnchorMax);
        Assert.Equal(1, told);
        safe.AnchorMax = mark;
        host.Step(5);
        Assert.Equal(mark, safe.AnchorMax);
        Assert.Equal(1, told);
    }
}
