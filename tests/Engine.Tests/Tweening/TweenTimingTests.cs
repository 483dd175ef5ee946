
/*
 * Runs tweens on a Box's value with chosen frame times and checks the value and the tween's state
 * after the updates. The tests make tweens and then call Step, so the results follow from the
 * given times and not from a real clock. Tween objects hold their own state, while the global time
 * scale, the default ease and the count of active tweens are static on Tweens.
 */
namespace Engine.Tests.Tweening;

[Collection("Host")]
public sealed class TweenTimingTests : TweenFixture
{
    /// <summary>
    /// The frame count is duration / dt rounded up, and at least 1: 0.6 / 0.25 = 2.4 gives 3.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.5f, 5)]
    [InlineData(0.02f, 0.5f, 25)]       // 0.02f is a hair under 0.02: the sum falls short of 0.5 in floats
    [InlineData(1f / 60f, 0.5f, 30)]
    [InlineData(0.25f, 0.6f, 3)]        // overshoot: the end is written, not beyond
    [InlineData(0.1f, 0f, 1)]           // no duration: done on the first update
    public void EndValueIsWrittenExactlyInTheFrameItsTimeIsReached(float dt, float duration, int frames)
    {
        var box = new Box { V = 0.1f };
        var completed = 0;
        var valueAtCompletion = float.NaN;
        var tween = box.To(0.7f, duration).SetEase(Ease.Linear).OnComplete(() => { completed++; valueAtCompletion = box.V; });

        // With frames = 1 this asks for no steps, so the checks below see the tween as it was
        // made.
        Step(dt, frames - 1);
        Assert.Equal(0, completed);
        Assert.True(tween.IsPlaying);
        if (frames > 1) Assert.NotEqual(0.7f, box.V);

        Step(dt);
        Assert.Equal(1, completed);
        // The value was read inside the callback, so this shows that the end value is written
        // before OnComplete runs.
        Assert.Equal(0.7f, valueAtCompletion);
        Assert.Equal(0.7f, box.V);
        Assert.False(tween.IsActive);

        Step(dt, 3);
        Assert.Equal(1, completed);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void DelayHoldsTheStartAndItsOvershootCarriesIntoTheTween()
    {
        var box = new Box { V = 0 };
        box.To(10, 1).SetEase(Ease.Linear).SetDelay(0.5f);
        Step(0.3f);
        box.V = 2;              // the start value is read when the delay ends, not when the tween is made
        Step(0.3f);             // 0.6 s: 0.1 s into the tween from 2
        Assert.Equal(2 + 8 * 0.1f, box.V, 4);
        Step(0.9f);
        Assert.Equal(10, box.V);
    }

    [Fact]
    public void ScaledTimeRealTimeAndTheTimeScales()
    {
        var scaled = new Box();
        var real = new Box();
        var slow = new Box();
        scaled.To(1, 1).SetEase(Ease.Linear);
        real.To(1, 1).SetEase(Ease.Linear).SetUnscaled();
        slow.To(1, 1).SetEase(Ease.Linear).TimeScale = 0.5f;

        // Here scaled advances by dt, real by realDt, and slow by 0.1 × 0.5.
        Step(0.1f, 1, realDt: 0.4f);
        Assert.Equal(0.1f, scaled.V, 5);
        Assert.Equal(0.4f, real.V, 5);
        Assert.Equal(0.05f, slow.V, 5);

        Tweens.TimeScale = 2;   // the global scale speeds real-time tweens too
        // The scales multiply: real adds 0.1 × 2 to 0.4, slow adds 0.1 × 2 × 0.5 to 0.05.
        Step(0.1f, 1, realDt: 0.1f);
        Assert.Equal(0.3f, scaled.V, 5);
        Assert.Equal(0.6f, real.V, 5);
        Assert.Equal(0.15f, slow.V, 5);

        Tweens.TimeScale = 0;
        Step(0.1f, 5);
        Assert.Equal(0.3f, scaled.V, 5);
    }

    [Fact]
    public void TweensMadeInACallbackStartWithTheNextUpdate()
    {
        var first = new Box();
        var second = new Box();
        first.To(1, 0.1f).OnComplete(() => second.To(1, 0.2f).SetEase(Ease.Linear));

        // This update ends first, whose callback makes second; second is the one tween counted
        // below.
        Step(0.1f);
        Assert.Equal(1, first.V);
        Assert.Equal(0, second.V);
        Assert.Equal(1, Tweens.ActiveCount);

        Step(0.1f);
        Assert.Equal(0.5f, second.V, 5);
    }

    [Fact]
    public void TweensAdvanceInTheOrderTheyWereMadeSoALaterTweenStartsFromAnEarlierOnesValue()
    {
        // A flash: snap to white at once, then fade back; the fade must start from white.
        var box = new Box { V = 0.3f };
        box.To(1, 0.01f);
        box.To(0.3f, 0.65f).SetEase(Ease.Linear);
        // One update finishes the snap, then gives the fade its 0.05 s starting from 1, about
        // 0.946.
        Step(0.05f);
        Assert.Equal(1 - 0.7f * 0.05f / 0.65f, box.V, 4);
    }

    [Fact]
    public void ResetKillsEveryTweenAndRestoresTheGlobalSettings()
    {
        var box = new Box();
        var tween = box.To(1, 1);
        Tweens.TimeScale = 3;
        Tweens.DefaultEase = Ease.Linear;
        TweenEngine.Reset();
        Assert.False(tween.IsActive);
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Equal(1, Tweens.TimeScale);
        Assert.Equal(Ease.OutQuad, Tweens.DefaultEase);
        // A killed tween writes nothing more, not even its end value.
        Step(1);
        Assert.Equal(0, box.V);
    }
}
