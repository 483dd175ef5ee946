/*
 * Checks the interface template at "Prefabs/UI/GUIRoot" as authored, before any animation: which
 * element sits at which path, what component it carries, and whether it starts inactive,
 * transparent or at scale 0. xUnit creates a new instance of the class for each test case, so each
 * case loads the template into its own headless host and disposes of that host afterwards. Most
 * tests take one route: Built makes a dormant copy, At walks to one element, and the test reads a
 * value from it. The test of the root differs, as it also needs a running UIScene, which brings
 * its own host.
 */
using Engine;
using UI;

public sealed class GUIRootTemplateTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host is already up when the
    /// constructor asks its Store for the template.
    /// </summary>
    readonly HeadlessHost _host = TestHost.Start();
    readonly Template _template;

    public GUIRootTemplateTests() => _template = _host.Store.LoadTemplate("Prefabs/UI/GUIRoot")!;

    public void Dispose() => _host.Dispose();

    // Built under an inactive holder, so that no on-create runs and the authored state is read as it stands.
    SceneObject Built()
    {
        var holder = new SceneObject("Holder");
        // This has to come before Instantiate: the copy is created directly under the holder, so
        // the holder must already be inactive at that moment.
        holder.SetActive(false);
        return _host.Scene.Instantiate(_template, holder.Transform);
    }

    /// <summary>
    /// Paths are relative to the root and leave out its name. "SafeArea/DIMBg" is two lookups,
    /// first SafeArea under the root, then DIMBg under SafeArea. A missing step stops the walk with
    /// a message that names both the step and the whole path, so a renamed parent is told apart
    /// from a renamed child.
    /// </summary>
    static SceneObject At(SceneObject root, string path)
    {
        var t = root.Transform;
        foreach (var name in path.Split('/'))
            t = t.Find(name) ?? throw new Xunit.Sdk.XunitException($"no '{name}' on the path '{path}'");
        return t.SceneObject;
    }

    [Fact]
    public void The_root_is_tagged_and_carries_the_canvas_the_controller_and_the_fitter()
    {
        // The tag is read from the template itself; the remaining checks need a live copy.
        Assert.Equal("GUIManager", _template.Tag);
        using var scene = new UIScene();
        Assert.NotNull(scene.Root.GetComponent<Canvas>());
        Assert.NotNull(scene.Root.GetComponent<GUIManager>());
        Assert.NotNull(scene.Root.GetComponent<UISafeArea>());
        // Finding the root by its tag must give this very object, because GameFlowTests reaches
        // the GUIManager through the same lookup.
        Assert.Same(scene.Root, scene.Host.FindWithTag("GUIManager"));
    }

    /// <summary>
    /// One row per test case: the path below the root and the component type expected there.
    /// MemberData needs this member to be public and static. Numbered series are sampled rather
    /// than listed in full, for example LevelBox1 and LevelBox5 for the boxes.
    /// </summary>
    public static TheoryData<string, Type> Elements => new()
    {
        { "SafeArea", typeof(RectTransform) },
        { "SafeArea/DIMBg", typeof(Image) },
        { "SafeArea/ControllerSection/Finger", typeof(Image) },
        { "SafeArea/ControllerSection/Infinity", typeof(Image) },
        { "SafeArea/ControllerSection/Area", typeof(Image) },
        { "SafeArea/ControllerSection/Arrow", typeof(Image) },
        { "SafeArea/ControllerSection/Text", typeof(Text) },
        { "SafeArea/LevelsSection/LevelBox1", typeof(Image) },
        { "SafeArea/LevelsSection/LevelBox5", typeof(Image) },
        { "SafeArea/LevelsSection/Level1KeyIcon", typeof(Image) },
        { "SafeArea/LevelsSection/Level4KeyIcon", typeof(Image) },
        { "SafeArea/LevelsSection/Level5SkullIcon", typeof(Image) },
        { "SafeArea/LevelsSection/ChestIcon", typeof(Image) },
        { "SafeArea/LevelsSection/LevelProgress", typeof(Slider) },
        { "SafeArea/LevelsSection/ShineEffect", typeof(Image) },
        { "SafeArea/CurrentLevelProgress/RaceTypeLevelText", typeof(Text) },
        { "SafeArea/CollectibleSection/CollectibleBG", typeof(Image) },
        { "SafeArea/CollectibleSection/CollectibleIcon", typeof(Image) },
        { "SafeArea/CollectibleSection/CollectibleText", typeof(Text) },
        { "SafeArea/CollectibleSection/CollectedAmountText", typeof(Text) },
        { "LevelSuccessSection/TitleBg", typeof(Image) },
        { "LevelSuccessSection/TitleText", typeof(Text) },
        { "LevelSuccessSection/MultiplierAmountText", typeof(Text) },
        { "LevelSuccessSection/CollectibleIcon", typeof(Image) },
        { "LevelSuccessSection/EarnedAmountText", typeof(Text) },
        { "LevelSuccessSection/ButtonBg", typeof(Image) },
        { "LevelSuccessSection/RewardedIcon", typeof(Image) },
        { "LevelSuccessSection/ButtonRewarded", typeof(Button) },
        { "LevelSuccessSection/ButtonRewarded/RewardedMultiplierAmountText", typeof(Text) },
        { "LevelSuccessSection/ButtonRewarded/EarnedAmountTextButtonRewarded", typeof(Text) },
        { "LevelSuccessSection/ButtonNormal", typeof(Button) },
        { "LevelSuccessSection/ButtonNormal/NormalMultiplierAmountText", typeof(Text) },
        { "LevelSuccessSection/ButtonNormal/EarnedAmountTextButtonNormal", typeof(Text) },
        { "LevelFailedSection/TitleBg", typeof(Image) },
        { "LevelFailedSection/TitleText", typeof(Text) },
        { "LevelFailedSection/SadFace", typeof(Image) },
        { "LevelFailedSection/ButtonBg", typeof(Image) },
        { "LevelFailedSection/ButtonRewarded", typeof(Button) },
        { "LevelFailedSection/ButtonNormal", typeof(Button) },
        { "PopUpText", typeof(Text) },
    };

    [Theory]
    [MemberData(nameof(Elements))]
    public void Every_element_sits_at_its_path_with_its_kind(string path, Type kind)
    {
        var o = At(Built(), path);
        // IsInstanceOfType also accepts a subclass of the expected type, and one matching
        // component among several is enough.
        Assert.Contains(o.Components, c => kind.IsInstanceOfType(c));
        Assert.NotNull(o.GetComponent<RectTransform>());
    }

    /// <summary>
    /// ActiveSelf is the object's own flag. The holder above the copy is inactive, so a test of
    /// activity through the whole hierarchy would be false for each path and prove nothing.
    /// </summary>
    [Theory]
    [InlineData("SafeArea/DIMBg")]
    [InlineData("SafeArea/ControllerSection")]
    [InlineData("SafeArea/LevelsSection")]
    [InlineData("SafeArea/CurrentLevelProgress")]
    [InlineData("SafeArea/CollectibleSection")]
    [InlineData("LevelSuccessSection")]
    [InlineData("LevelFailedSection")]
    public void Every_section_the_dimmer_and_both_panels_start_inactive(string path) =>
        Assert.False(At(Built(), path).ActiveSelf);

    [Theory]
    [InlineData("SafeArea/DIMBg")]
    [InlineData("SafeArea/ControllerSection/Finger")]
    [InlineData("SafeArea/ControllerSection/Infinity")]
    [InlineData("SafeArea/LevelsSection/LevelBox1")]
    [InlineData("SafeArea/LevelsSection/LevelBox3/Text")]
    [InlineData("SafeArea/LevelsSection/Level2KeyIcon")]
    [InlineData("SafeArea/LevelsSection/Level5SkullIcon")]
    [InlineData("SafeArea/LevelsSection/ChestIcon")]
    [InlineData("SafeArea/LevelsSection/ShineEffect")]
    [InlineData("SafeArea/CurrentLevelProgress/RaceTypeLevelText")]
    [InlineData("SafeArea/CollectibleSection/CollectibleBG")]
    [InlineData("SafeArea/CollectibleSection/CollectibleIcon")]
    [InlineData("SafeArea/CollectibleSection/CollectibleText")]
    [InlineData("SafeArea/CollectibleSection/CollectedAmountText")]
    [InlineData("LevelSuccessSection/TitleBg")]
    [InlineData("LevelSuccessSection/TitleText")]
    [InlineData("LevelSuccessSection/MultiplierAmountText")]
    [InlineData("LevelSuccessSection/CollectibleIcon")]
    [InlineData("LevelSuccessSection/EarnedAmountText")]
    [InlineData("LevelSuccessSection/ButtonBg")]
    [InlineData("LevelSuccessSection/RewardedIcon")]
    [InlineData("LevelFailedSection/TitleBg")]
    [InlineData("LevelFailedSection/TitleText")]
    [InlineData("LevelFailedSection/ButtonBg")]
    [InlineData("PopUpText")]
    public void What_the_UI_fades_in_starts_at_opacity_0(string path)
    {
        var o = At(Built(), path);
        // The Image is tried first. Without one, the ?. yields null and the ?? moves on to the
        // Text, as it does for "PopUpText". An element with neither fails here with a null
        // reference, so a new path must lead to one of the two.
        var alpha = o.GetComponent<Image>()?.Color.A ?? o.GetComponent<Text>()!.Color.A;
        Assert.Equal(0, alpha);
    }

    /// <summary>
    /// Only X is read, as a sample of the scale. LevelStripTests covers the other end for
    /// LevelProgress, which stands at 1 once the strip is open and at 0 again after it closes.
    /// </summary>
    [Theory]
    [InlineData("LevelSuccessSection/ButtonRewarded")]
    [InlineData("LevelSuccessSection/ButtonNormal")]
    [InlineData("LevelFailedSection/ButtonRewarded")]
    [InlineData("LevelFailedSection/ButtonNormal")]
    [InlineData("SafeArea/LevelsSection/LevelProgress")]
    public void What_the_UI_grows_in_starts_at_scale_0(string path) =>
        Assert.Equal(0, At(Built(), path).Transform.LocalScale.X);

    /// <summary>
    /// The text has to parse as a whole number: GameFlowTests runs int.Parse on this counter in
    /// each frame it records, and an empty or worded start would throw there.
    /// </summary>
    [Fact]
    public void The_counter_starts_at_a_number_it_can_count_on_from() =>
        Assert.Equal("0", At(Built(), "SafeArea/CollectibleSection/CollectibleText").GetComponent<Text>()!.Value);
}
