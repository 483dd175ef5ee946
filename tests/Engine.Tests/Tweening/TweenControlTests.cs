
/*
 * Covers the controls on a single tween (kill, complete, restart, pause, play, keep alive) and the
 * lookups by id or target on Tweens. A test makes tweens through Box, advances them with Step,
 * uses a control between frames or from a callback, then checks the value, the callback count and
 * the state flags. The counts returned by the lookup calls tell how many tweens were found.
 */
namespace Engine.Tests.Tweening;

[Collection("Host")]
public sealed class TweenControlTests : TweenFixture
{
    [Fact]
    public void KillWithoutCompletingLeavesTheValueAndCallsNothing()
    {
        var box = new Box();
        var called = 0;
        var tween = box.To(1, 1).SetEase(Ease.Linear).OnComplete(() => called++);
        Step(0.25f);
        tween.Kill();
        // Two more seconds would finish a live tween; the box must stay at the 0.25 it had when
        // killed.
        Step(1, 2);
        Assert.Equal(0.25f, box.V, 5);
        Assert.Equal(0, called);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void KillWithCompletingJumpsToTheEndAndCallsBack()
    {
        var box = new Box();
        var called = 0;
        var tween = box.To(1, 1).SetDelay(5).OnComplete(() => called++);
        // The tween is still in its 5 s delay, yet it must land on its end and call back.
        tween.Kill(complete: true);
        Assert.Equal(1, box.V);
        Assert.Equal(1, called);
        Assert.False(tween.IsActive);
        // A second kill on the dead tween must not run the callback again.
        tween.Kill(complete: true);
        Assert.Equal(1, called);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void CompleteJumpsToTheEndWithOrWithoutItsCallback(bool withCallbacks, int expectedCalls)
    {
        var box = new Box();
        var called = 0;
        var tween = box.To(4, 1).OnComplete(() => called++);
        Step(0.1f);
        tween.Complete(withCallbacks);
        Assert.Equal(4, box.V);
        Assert.Equal(expectedCalls, called);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void RestartPutsTheStartBackAndPlaysAgainWithItsDelay()
    {
        var box = new Box { V = 2 };
        var called = 0;
        var tween = box.To(12, 1).SetEase(Ease.Linear).SetDelay(0.5f).OnComplete(() => called++);
        // Half a second of delay leaves 0.5 s of motion: 2 + 10 × 0.5 = 7.
        Step(1f);
        Assert.Equal(7, box.V, 4);

        tween.Restart();
        Assert.Equal(2, box.V);
        // The delay counts again after the restart, so 0.4 s moves nothing. The next 0.2 s go 0.1
        // s past it, giving 2 + 10 × 0.1 = 3.
        Step(0.4f);
        Assert.Equal(2, box.V);
        Step(0.2f);
        Assert.Equal(3, box.V, 4);
        Step(1f);
        Assert.Equal(12, box.V);
        Assert.Equal(1, called);
    }

    [Fact]
    public void RestartBeforeTheStartChangesNothing()
    {
        var box = new Box { V = 5 };
        var tween = box.To(1, 1).SetDelay(1);
        Step(0.5f);
        // The tween is still waiting and has written no start, so the restart must leave this
        // outside change alone rather than put 5 back.
        box.V = 6;
        tween.Restart();
        Assert.Equal(6, box.V);
        Assert.True(tween.IsPlaying);
    }

    [Fact]
    public void PauseHoldsAndPlayResumes()
    {
        var box = new Box();
        var tween = box.To(1, 1).SetEase(Ease.Linear);
        Step(0.2f);
        tween.Pause();
        // The 1.5 s spent paused must not count: 0.2 s before and 0.3 s after give 0.5.
        Step(0.5f, 3);
        Assert.Equal(0.2f, box.V, 5);
        Assert.False(tween.IsPlaying);
        Assert.True(tween.IsActive);
        tween.Play();
        Step(0.3f);
        Assert.Equal(0.5f, box.V, 5);
    }

    [Fact]
    public void AKeptTweenStaysAtItsEndAndCanBeRestarted()
    {
        var box = new Box();
        var tween = box.To(1, 0.5f).SetKeepAlive();
        Step(0.5f);
        Assert.True(tween.IsComplete);
        // Without SetKeepAlive a completed tween turns inactive; here it stays active, which is
        // what lets the restart below work.
        Assert.True(tween.IsActive);
        Assert.False(Tweens.IsTweening(box));
        tween.Restart();
        Assert.Equal(0, box.V);
        Step(0.5f);
        Assert.Equal(1, box.V);
    }

    [Fact]
    public void AnOnCompleteThatRestartsItsTweenKeepsItLooping()
    {
        var box = new Box();
        var runs = 0;
        // Declared ahead of its value because the callback captures it before the assignment has
        // happened.
        Tween? tween = null;
        tween = box.To(1, 0.5f).OnComplete(() => { if (++runs < 3) tween!.Restart(); });
        // Each run fills one frame. The third completion does not restart, so the last two frames
        // find nothing left to run.
        Step(0.5f, 5);
        Assert.Equal(3, runs);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void LookupsByIdAndTargetFindOnlyWhatTheyName()
    {
        var a = new Box();
        var b = new Box();
        var c = new Box();
        // ta shares its id with tb but has a target as well, so killing by target a takes ta and
        // leaves tb for the kill by id.
        var ta = a.To(1, 1).SetId("fade").SetTarget(a);
        var tb = b.To(1, 1).SetId("fade");
        var tc = c.To(1, 1).SetId(7).SetTarget(c);

        Assert.True(Tweens.IsTweening("fade"));
        Assert.True(Tweens.IsTweening(7));          // boxed ids compare by value
        Assert.False(Tweens.IsTweening("other"));
        Assert.Equal(1, Tweens.Kill(a));
        Assert.False(ta.IsActive);
        // A new string object with equal text shows that ids are matched by value, not by
        // reference.
        Assert.Equal(1, Tweens.Kill(new string("fade".AsSpan())));
        Assert.False(tb.IsActive);
        Assert.True(tc.IsActive);
        Assert.Equal(0, Tweens.Kill("fade"));
        Assert.Equal(1, Tweens.ActiveCount);
    }

    [Fact]
    public void CompletingByTargetSkipsCallbacksUnlessAskedAndLeavesNewTweensAlone()
    {
        var box = new Box();
        var called = 0;
        box.To(3, 1).SetTarget(box).OnComplete(() => called++);
        box.To(5, 2).SetTarget(box).OnComplete(() => { called++; box.To(9, 1).SetTarget(box); });

        Assert.Equal(2, Tweens.Complete(box));
        Assert.Equal(0, called);
        Assert.Equal(5, box.V);                       // the later tween wrote last
        Assert.False(Tweens.IsTweening(box));

        // The callback makes a tween for the same target during the Complete call. That call must
        // neither count nor complete it, or it would be gone at the last check.
        box.To(1, 1).SetTarget(box).OnComplete(() => { called++; box.To(9, 1).SetTarget(box); });
        Assert.Equal(1, Tweens.Complete(box, withCallbacks: true));
        Assert.Equal(1, called);
        Assert.True(Tweens.IsTweening(box));          // the tween the callback made still runs
    }

    [Fact]
    public void RestartThenKillByIdLeavesTargetsAtTheirStart()
    {
        var box = new Box { V = 1 };
        box.To(1.15f, 1).SetLoops(-1, LoopType.Yoyo).SetId("pulse");
        Step(0.7f);
        Assert.NotEqual(1, box.V);
        // Restarting writes the start, 1, and the kill that follows leaves it there: a way to stop
        // a pulse without freezing it mid-scale.
        Assert.Equal(1, Tweens.Restart("pulse"));
        Assert.Equal(1, Tweens.Kill("pulse"));
        Step(1);
        Assert.Equal(1, box.V);
        Assert.Equal(0, Tweens.Restart("pulse"));     // nothing carries the id any more
    }

    [Fact]
    public void KillingAnotherTweenFromACallbackStopsItInTheSameFrame()
    {
        var a = new Box();
        var b = new Box();
        ValueTween<float>? tb = null;
        // a is made first and completes first in the frame, so tb is killed before its own turn.
        // Had tb still been advanced, b would read 0.1.
        a.To(1, 0.1f).OnComplete(() => tb!.Kill());
        tb = b.To(1, 1).SetEase(Ease.Linear);
        Step(0.1f);
        Assert.Equal(0, b.V);
        Assert.Equal(0, Tweens.ActiveCount);
    }
}
