
/*
 * Checks where a sequence puts its tweens, intervals and callbacks on its timeline, and what
 * looping, completing, restarting, killing and nesting do to its children. A test chains a
 * sequence out of Box tweens, advances the process-wide engine with Step, then compares box
 * values, callback logs and activity flags. Frames land before, on or beyond known points of the
 * timeline, so the expected values are plain sums of durations. Where an exact midway value is
 * read, the tween has linear easing.
 */
namespace Engine.Tests.Tweening;

[Collection("Host")]
public sealed class SequenceTests : TweenFixture
{
    [Fact]
    public void AppendJoinIntervalAndCallbacksKeepTheirPlacesOnTheTimeline()
    {
        var a = new Box();
        var b = new Box();
        var c = new Box();
        var log = new List<string>();
        // The timeline is a from 0 to 0.5, b from 0 to 0.25 beside it, a gap to 0.75, "mid" at
        // 0.75, and c from 0.75 to 1.25. Join adds nothing to the length here because b ends
        // before a does.
        var seq = Tweens.Sequence()
            .AppendCallback(() => log.Add("start"))
            .Append(a.To(1, 0.5f).SetEase(Ease.Linear).OnComplete(() => log.Add("a")))
            .Join(b.To(1, 0.25f).SetEase(Ease.Linear).OnComplete(() => log.Add("b")))
            .AppendInterval(0.25f)
            .AppendCallback(() => log.Add("mid"))
            .Append(c.To(1, 0.5f).SetEase(Ease.Linear))
            .OnComplete(() => log.Add("done"));
        Assert.Equal(1.25f, seq.Duration);

        Step(0.25f);
        Assert.Equal(new[] { "start", "b" }, log);
        Assert.Equal(0.5f, a.V, 5);
        Assert.Equal(1, b.V);
        Step(0.25f);
        Assert.Equal(new[] { "start", "b", "a" }, log);
        Step(0.25f);
        Assert.Equal(0, c.V, 5);                     // the interval waits
        Assert.Equal(new[] { "start", "b", "a", "mid" }, log);
        Step(0.25f);
        Assert.Equal(0.5f, c.V, 5);
        Step(0.25f);
        Assert.Equal(1, c.V);
        Assert.Equal(new[] { "start", "b", "a", "mid", "done" }, log);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    /// <summary>
    /// All three rows add up to 0.5 s, but float sums such as thirty times 1/60 may miss it
    /// slightly. The tween's end and the callback placed there must still be reached in the same
    /// frame.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 25)]
    [InlineData(0.1f, 5)]
    [InlineData(1f / 60f, 30)]
    public void ACallbackWhereATweenEndsRunsInTheFrameTheTweenCompletes(float dt, int frames)
    {
        var log = new List<string>();
        var next = new Box();
        Tweens.Sequence()
            .Append(new Box().To(1, 0.5f).OnComplete(() => log.Add("tween")))
            .AppendCallback(() => log.Add("callback"))
            .Append(next.To(1, 0.5f).SetDelay(0f).OnStart(() => log.Add("next")));
        // One frame short of the end nothing may have run; the next frame must complete the tween,
        // run the callback and start the following tween, in that order.
        Step(dt, frames - 1);
        Assert.Empty(log);
        Step(dt);
        Assert.Equal(new[] { "tween", "callback", "next" }, log);
        Step(dt, frames);
        Assert.Equal(1, next.V);
    }

    [Fact]
    public void ATweenTakesItsStartWhenTheSequenceReachesIt()
    {
        // Pop in from 0 to 1, then hold at 1: the hold must start from 1, not from the 0 there was when it was made.
        var box = new Box();
        // Both tweens drive the same box, so the second must read its start at 0.5 s. Had it kept
        // the 0 from when it was made, the box would be at 0.5 after the last step, halfway
        // through the hold, instead of 1.
        Tweens.Sequence()
            .Append(box.To(1, 0.5f).From(0))
            .Append(box.To(1, 1).SetEase(Ease.Linear));
        Step(0.25f);
        var during = box.V;
        Assert.InRange(during, 0.01f, 0.99f);
        Step(0.25f);
        Assert.Equal(1, box.V);
        Step(0.5f);
        Assert.Equal(1, box.V);
    }

    [Fact]
    public void AFrameThatSkipsAChildStillLandsItAndRunsItsCallbacks()
    {
        var a = new Box();
        var b = new Box();
        var log = new List<string>();
        // The single 0.15 s frame passes the end of a at 0.1 and lands 0.05 into b, halfway from 0
        // to 2, hence 1. The trailing interval keeps the sequence running past the frame.
        Tweens.Sequence()
            .Append(a.To(1, 0.1f).OnComplete(() => log.Add("a")))
            .AppendCallback(() => log.Add("cb"))
            .Append(b.To(2, 0.1f).SetEase(Ease.Linear))
            .AppendInterval(1);
        Step(0.15f);
        Assert.Equal(1, a.V);
        Assert.Equal(1, b.V, 4);
        Assert.Equal(new[] { "a", "cb" }, log);
    }

    [Fact]
    public void InsertPlacesATweenAtAGivenTime()
    {
        var a = new Box();
        var b = new Box();
        // Insert leaves the appended tween alone and puts b at 0.5 to 0.75, inside a. At 0.5 b is
        // still at its start, and at 0.625 it is halfway.
        Tweens.Sequence()
            .Append(a.To(1, 1).SetEase(Ease.Linear))
            .Insert(0.5f, b.To(1, 0.25f).SetEase(Ease.Linear));
        Step(0.5f);
        Assert.Equal(0, b.V);
        Step(0.125f);
        Assert.Equal(0.5f, b.V, 5);
    }

    [Fact]
    public void KillingASequenceByItsIdKillsItsChildren()
    {
        var a = new Box();
        var child = a.To(1, 1);
        var seq = Tweens.Sequence().Append(child).SetId("popTextSeq");
        Step(0.1f);
        var at = a.V;
        Assert.False(Tweens.IsTweening(a));         // a child is reached only through its sequence
        // The count is 1 although two handles go inactive: the sequence is counted, its child is
        // not.
        Assert.Equal(1, Tweens.Kill("popTextSeq"));
        Assert.False(seq.IsActive);
        Assert.False(child.IsActive);
        Step(0.5f);
        Assert.Equal(at, a.V);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CompletingASequenceRunsItsInnerCallbacksOnlyWhenAsked(bool withCallbacks)
    {
        var a = new Box();
        var b = new Box();
        var log = new List<string>();
        var seq = Tweens.Sequence()
            .Append(a.To(1, 1).OnComplete(() => log.Add("a")))
            .AppendCallback(() => log.Add("cb"))
            .Append(b.To(2, 1))
            .OnComplete(() => log.Add("done"));
        Step(0.2f);
        // At 0.2 s b has not started, yet completing must still land it on 2. Without callbacks
        // the sequence's own "done" stays silent too; with them the log follows timeline order.
        seq.Complete(withCallbacks);
        Assert.Equal(1, a.V);
        Assert.Equal(2, b.V);
        Assert.Equal(withCallbacks ? new[] { "a", "cb", "done" } : Array.Empty<string>(), log);
    }

    [Fact]
    public void RestartingLoopsRewindTheChildrenAndRerunTheCallbacks()
    {
        // A start other than 0 shows that the second loop returns to the box's own start: 0.25
        // into it the value is 3 + 2 × 0.25 = 3.5.
        var a = new Box { V = 3 };
        var calls = 0;
        Tweens.Sequence()
            .AppendCallback(() => calls++)
            .Append(a.To(5, 1).SetEase(Ease.Linear))
            .SetLoops(2);
        Step(0.5f);
        Assert.Equal(4, a.V, 4);
        Step(0.75f);                                // 0.25 into the second loop
        Assert.Equal(3.5f, a.V, 4);
        Assert.Equal(2, calls);
        // This passes the end at 2 s. The callback at time 0 has run once per loop, and finishing
        // must not run it a third time.
        Step(1);
        Assert.Equal(5, a.V);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void AYoyoSequencePlaysItsChildrenBackwards()
    {
        var a = new Box();
        var b = new Box();
        // One pass takes 1 s and the second runs backwards. At 1.25 s the position is 0.75, so a
        // is at its end and b is halfway; at 1.75 s it is 0.25, so b is back at 0 and a is
        // halfway.
        Tweens.Sequence()
            .Append(a.To(1, 0.5f).SetEase(Ease.Linear))
            .Append(b.To(1, 0.5f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);
        Step(1.25f);
        Assert.Equal(1, a.V);
        Assert.Equal(0.5f, b.V, 4);
        Step(0.5f);
        Assert.Equal(0.5f, a.V, 4);
        Assert.Equal(0, b.V);
        Step(0.25f);
        Assert.Equal(0, a.V);
    }

    [Fact]
    public void RestartingASequencePutsEveryChildBackToItsStart()
    {
        var a = new Box { V = 1 };
        var seq = Tweens.Sequence()
            .Append(a.To(2, 1))
            .Append(a.To(3, 1))
            .SetId("finger");
        // The second tween is under way here, having started from 2. As both children write the
        // same box, the rewind must end on the first child's start, 1, and not on the second's.
        Step(1.5f);
        Tweens.Restart("finger");
        Assert.Equal(1, a.V);
        // Killing after the restart must not write again, so the box stays at 1.
        Tweens.Kill("finger");
        Assert.False(seq.IsActive);
        Assert.Equal(1, a.V);
    }

    [Fact]
    public void SequencesNestAndDelaysOfChildrenCount()
    {
        var a = new Box();
        var inner = Tweens.Sequence().AppendInterval(0.5f).Append(a.To(1, 0.5f).SetEase(Ease.Linear));
        // The first child takes 1 s with its delay and the inner sequence another 1 s, hence 2. At
        // 1.75 s the inner one is at 0.75, which is 0.25 into a's 0.5 s.
        var outer = Tweens.Sequence().Append(new Box().To(1, 0.5f).SetDelay(0.5f)).Append(inner);
        Assert.Equal(2, outer.Duration);
        Step(1.75f);
        Assert.Equal(0.5f, a.V, 4);
        Step(0.25f);
        Assert.Equal(1, a.V);
        Assert.False(outer.IsActive);
    }

    [Fact]
    public void EndlessChildrenPlayOnceAndEmptySequencesFinishAtOnce()
    {
        var a = new Box();
        // An endless child has no finite length, so inside a sequence it counts as one pass of 0.5
        // s.
        var seq = Tweens.Sequence().Append(a.To(1, 0.5f).SetLoops(-1));
        Assert.Equal(0.5f, seq.Duration);
        var done = 0;
        // The empty sequence adds 1 and the delayed call adds 10, so a total of 11 proves that
        // each ran exactly once.
        Tweens.Sequence().OnComplete(() => done++);
        Tweens.DelayedCall(0.3f, () => done += 10);
        Step(0.5f);
        Assert.Equal(1, a.V);
        Assert.Equal(11, done);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void ASequenceThatStartedOrATweenThatBelongsElsewhereIsRefused()
    {
        var a = new Box();
        var t = a.To(1, 1);
        var seq = Tweens.Sequence().Append(t);
        // The tween already belongs to the first sequence; a second owner would advance it twice.
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(t));
        Step(0.1f);
        // After its first frame a sequence's timeline is fixed, so adding to it throws.
        Assert.Throws<InvalidOperationException>(() => seq.AppendInterval(1));
        var started = a.To(0, 1);
        Step(0.1f);
        // A tween already running by itself cannot be adopted, and the next line shows the same
        // for a running sequence.
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(started));
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(seq));
    }

    [Fact]
    public void PlayOnAPlayingSequenceChangesNothing()
    {
        var a = new Box();
        var seq = Tweens.Sequence().Append(a.To(1, 1).SetEase(Ease.Linear)).SetId("FloatIntro");
        Step(0.5f);
        // The sequence is playing already, so this guard is skipped and the next call is the one
        // tested. Carrying on gives 0.75 after the last step, where starting over would give 0.25.
        if (!seq.IsPlaying) seq.Play();
        seq.Play();
        Step(0.25f);
        Assert.Equal(0.75f, a.V, 4);
    }
}
