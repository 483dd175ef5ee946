
/*
 * Checks where looping tweens stand after a given time, how often they call back, and when they
 * end. Linear easing makes the expected values follow from the time within the current loop,
 * counted backwards on the odd passes of a yoyo. The tests use small even frames, one huge frame,
 * and an early completion.
 */
namespace Engine.Tests.Tweening;

[Collection("Host")]
public sealed class TweenLoopTests : TweenFixture
{
    [Theory]
    // loop type, loops, seconds played, expected value (0 → 10 over 1 s, linear)
    [InlineData(LoopType.Restart, 3, 0.5f, 5f)]
    [InlineData(LoopType.Restart, 3, 1.25f, 2.5f)]
    [InlineData(LoopType.Restart, 3, 3f, 10f)]
    [InlineData(LoopType.Yoyo, 2, 1.25f, 7.5f)]
    [InlineData(LoopType.Yoyo, 2, 2f, 0f)]       // an even number of yoyo loops ends back at the start
    [InlineData(LoopType.Yoyo, 3, 2.25f, 2.5f)]
    [InlineData(LoopType.Yoyo, 3, 3f, 10f)]
    public void LoopsRestartOrGoBackAndForth(LoopType type, int loops, float seconds, float expected)
    {
        var box = new Box();
        var completed = 0;
        box.To(10, 1).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => completed++);
        // Rounded, because a float quotient just below a whole number would lose a frame if cut
        // off.
        var frames = (int)MathF.Round(seconds / 0.05f);
        Step(0.05f, frames);
        Assert.Equal(expected, box.V, 3);
        Assert.Equal(seconds >= loops ? 1 : 0, completed);
    }

    [Fact]
    public void EndlessLoopsNeverCompleteAndCountTheirLoops()
    {
        var box = new Box { V = 0.75f };
        var completed = 0;
        var loopsDone = 0;
        var tween = box.To(0.8f, 0.25f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine)
            .OnComplete(() => completed++).OnLoopComplete(() => loopsDone++);
        // Both start outside the range from 0.75 to 0.8, so the first sample replaces them.
        var lowest = 1f;
        var highest = 0f;
        for (var i = 0; i < 400; i++)
        {
            Step(0.05f);
            lowest = MathF.Min(lowest, box.V);
            highest = MathF.Max(highest, box.V);
        }
        Assert.Equal(0, completed);
        // 400 frames of 0.05 s are 20 s, which holds 80 loops of 0.25 s.
        Assert.Equal(80, loopsDone);
        Assert.True(tween.IsPlaying);
        Assert.Equal(0.75f, lowest, 4);
        Assert.Equal(0.8f, highest, 4);
    }

    [Fact]
    public void OneHugeFrameCrossesManyLoopsAndLandsInTheRightPlace()
    {
        var box = new Box();
        box.To(10, 0.1f).SetEase(Ease.Linear).SetLoops(-1);
        // 1000.05 s are 10000.5 loops of 0.1 s, so the value is halfway, 5. A float near 1000 is
        // coarse compared with so short a loop, hence the check to one decimal.
        Step(1000.05f);
        Assert.Equal(5, box.V, 1);
    }

    [Fact]
    public void CompletingAnEndlessTweenStopsItAtTheEndOfItsForwardLoop()
    {
        var box = new Box();
        var tween = box.To(10, 1).SetLoops(-1, LoopType.Yoyo);
        // The tween is now on its way back, yet completing must land on 10, the forward end, and
        // not on 0.
        Step(1.5f);
        tween.Complete();
        Assert.Equal(10, box.V);
        Assert.False(tween.IsActive);
    }
}
