/*
 * Checks the tweens that TransformTween makes for a transform's place and scale. They are pooled:
 * a dead one is handed out again by a later call, so the tests look for leftovers of its earlier
 * life, compare its values with the closure-based MoveTo and ScaleTo, and measure allocation. Time
 * passes only through Step, so each value follows from the seconds stepped so far.
 */
using System.Numerics;

namespace Engine.Tests.Tweening;

[Collection("Host")]
public sealed class TransformTweenTests : TweenFixture
{
    Engine.Scene _scene => Run.Scene;

    Transform Make(string name) => new SceneObject(_scene, name).Transform;

    [Fact]
    public void A_tween_taken_back_lives_again_with_nothing_of_its_old_life()
    {
        var old = Make("old");
        var fresh = Make("fresh");
        var calls = new List<string>();
        var first = TransformTween.Move(old, new Vector3(10, 0, 0), 0.5f)
            .SetDelay(0.25f).SetLoops(3, LoopType.Yoyo).SetEase(Ease.Linear).SetId("first").SetKeepAlive()
            .OnStart(() => calls.Add("start")).OnUpdate(() => calls.Add("update"))
            .OnLoopComplete(() => calls.Add("loop")).OnComplete(() => calls.Add("complete"));
        // The delay takes 0.25 s, so 0.05 s of the move plays and the old life has really started
        // before it is killed.
        Step(0.3f);
        first.Kill();
        Step(0.01f); // dropped here, and taken back

        var second = TransformTween.Scale(fresh, new Vector3(2), 1f);
        Assert.Same(first, second);
        var oldPlace = old.Position;
        // The first life has already logged calls, so the list is emptied to let only leaks into
        // the second life show.
        calls.Clear();
        Step(0.5f);
        // Half way with the default ease (out-quad), not the old life's linear one.
        Assert.True(Vector3.Distance(new Vector3(1.75f), fresh.LocalScale) < 1e-5f, $"{fresh.LocalScale}");
        // 1.1 s in all, past the 1 s duration, so the scale ends exactly on 2 and the tween is no
        // longer active.
        Step(0.6f);

        Assert.Empty(calls);
        Assert.Equal(oldPlace, old.Position);
        Assert.Equal(Vector3.One, old.LocalScale);
        Assert.Equal(new Vector3(2), fresh.LocalScale);
        Assert.Null(second.Id);
        Assert.Equal((0f, 1, false), (second.Delay, second.Loops, second.IsActive));
        Assert.False(Tweens.IsTweening("first"));
    }

    [Fact]
    public void It_writes_what_the_closure_tweens_write_frame_by_frame()
    {
        var a = Make("a");
        var b = Make("b");
        a.ScaleTo(new Vector3(0.85f), 0.6f).SetEase(Ease.OutSine);
        a.MoveTo(new Vector3(3, -2, 1), 0.6f).SetDelay(0.1f).SetEase(Ease.OutSine);
        TransformTween.Scale(b, new Vector3(0.85f), 0.6f).SetEase(Ease.OutSine);
        TransformTween.Move(b, new Vector3(3, -2, 1), 0.6f).SetDelay(0.1f).SetEase(Ease.OutSine);
        // 50 frames are about 0.83 s, past the end of the delayed move at 0.7 s, so delay, easing
        // and final value are all compared, without tolerance.
        for (var i = 0; i < 50; i++)
        {
            Step(1f / 60f);
            Assert.Equal(a.Position, b.Position);
            Assert.Equal(a.LocalScale, b.LocalScale);
        }

        a.ScaleTo(a.LocalScale, 0.25f).From(1.25f);
        TransformTween.Scale(b, b.LocalScale, 0.25f).From(1.25f);
        // Compared before any Step, because From writes the start value at once.
        Assert.Equal(a.LocalScale, b.LocalScale);
        Step(0.1f);
        Assert.Equal(a.LocalScale, b.LocalScale);
    }

    [Fact]
    public void A_tween_in_a_sequence_stays_the_sequences_and_a_chain_of_flights_allocates_nothing_once_warm()
    {
        var t = Make("t");
        var inner = TransformTween.Move(t, Vector3.One, 0.2f);
        var seq = Tweens.Sequence().Append(inner).SetLoops(2);
        // 0.9 s outlasts two loops of 0.2 s. The finished sequence's child must still not be
        // handed out to a new caller.
        Step(0.3f, 3);
        Assert.False(seq.IsActive);
        Assert.NotSame(inner, TransformTween.Move(Make("u"), Vector3.One, 0.1f));

        var icon = Make("icon");
        void Fly() => TransformTween.Move(icon, new Vector3(5, 5, 0), 0.1f).SetEase(Ease.OutSine).OnComplete(s_noop);
        // Warm-up: each round steps 0.12 s, longer than both 0.1 s tweens, so they finish before
        // the next round asks for new ones.
        for (var i = 0; i < 5; i++) { Fly(); TransformTween.Scale(icon, Vector3.One, 0.1f); Step(0.06f, 2); }
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++) { Fly(); TransformTween.Scale(icon, Vector3.One, 0.1f); Step(0.06f, 2); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// One shared delegate, so passing a callback adds no allocation to the measured rounds.
    /// </summary>
    static readonly Action s_noop = static () => { };
}
