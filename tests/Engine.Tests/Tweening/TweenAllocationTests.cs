/*
 * Checks that tweens already running, whether scale, rotation, path, sequence or plain value,
 * allocate nothing on the test's thread from frame to frame.
 */
using System.Numerics;

namespace Engine.Tests.Tweening;

[Collection("Host")]
public sealed class TweenAllocationTests : TweenFixture
{
    [Fact]
    public void RunningTweensAllocateNothingFrameToFrame()
    {
        var scene = Run.Scene;
        var o = new SceneObject(scene, "Pulse");
        var box = new Box();
        o.Transform.ScaleTo(1.15f, 1).SetLoops(-1, LoopType.Yoyo);
        o.Transform.RotateTo(new Vector3(0, 0, -360), 5, RotateMode.AsGiven).SetEase(Ease.Linear).SetLoops(-1);
        o.Transform.LocalPath([new Vector3(1, 0, 0), new Vector3(0, 1, 0), Vector3.Zero], 2).SetLoops(-1);
        Tweens.Sequence()
            .Append(box.To(1, 0.5f))
            .AppendCallback(static () => { })
            .Join(new Box().To(1, 0.25f))
            .AppendInterval(0.25f)
            .SetLoops(-1, LoopType.Yoyo);
        // Delays run from 0 to 0.999 s, so the 2 s warm-up below starts them all, and at 1000 s
        // long none ends during the 10 s measured.
        for (var i = 0; i < 1000; i++) box.To(1, 1000).SetDelay(i * 0.001f);

        Step(1f / 60f, 120);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Step(1f / 60f, 600);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
