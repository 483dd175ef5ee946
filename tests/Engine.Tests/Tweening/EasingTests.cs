
/*
 * Checks the easing curves that Easing.Evaluate computes: their ends, their smoothness, some exact
 * values and the overshoot of the back and elastic kinds. AllEases reads the cases from the enum
 * itself, so a new Ease value is tested without a change here.
 */
namespace Engine.Tests.Tweening;

public sealed class EasingTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>()) data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void EveryEaseStartsAtZeroEndsAtOneAndStaysNearTheUnitRange(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        // Times outside 0 to 1 must give the end values.
        Assert.Equal(0f, Easing.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Easing.Evaluate(ease, 1.5f));
        var previous = 0f;
        for (var i = 1; i < 1000; i++)
        {
            var v = Easing.Evaluate(ease, i / 1000f);
            Assert.InRange(v, -0.5f, 1.5f);
            // Neighbouring samples are 0.001 apart, so a change of 0.05 would mean a slope of 50,
            // which is taken as a break in the curve.
            Assert.True(MathF.Abs(v - previous) < 0.05f, $"{ease} jumps at {i / 1000f}");
            previous = v;
        }
        Assert.True(MathF.Abs(1f - previous) < 0.05f, $"{ease} jumps at the end");
    }

    /// <summary>
    /// InOutCubic, for example, gives 4 * 0.25^3 = 0.0625 at 0.25 and its mirror, 1 - 0.0625 =
    /// 0.9375, at 0.75.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InOutCubic, 0.75f, 0.9375f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InOutExpo, 0.5f, 0.5f)]
    public void KnownPoints(Ease ease, float t, float expected) => Assert.Equal(expected, Easing.Evaluate(ease, t), 5);

    [Fact]
    public void BackAndElasticOvershoot()
    {
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.7f) > 1f);
        Assert.True(Easing.Evaluate(Ease.InBack, 0.2f) < 0f);
        Assert.True(Easing.Evaluate(Ease.OutElastic, 0.1f) > 1f);
    }
}
