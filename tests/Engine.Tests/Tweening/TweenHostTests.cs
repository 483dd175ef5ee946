
/*
 * Runs tweens through a real headless host instead of calling the engine directly, to check scaled
 * and unscaled time and the clearing of tweens between hosts.
 */
namespace Engine.Tests.Tweening;

[Collection("Host")]
public sealed class TweenHostTests
{
    [Fact]
    public void TheLoopAdvancesTweensInScaledTimeAndAHostStartClearsThem()
    {
        using (var host = new HeadlessHost(new HostOptions { ScenePath = null, FrameTime = 0.1f }))
        {
            var scaled = 0f;
            var real = 0f;
            Tweens.To(() => scaled, v => scaled = v, 1, 1).SetEase(Ease.Linear);
            Tweens.To(() => real, v => real = v, 1, 1).SetEase(Ease.Linear).SetUnscaled();
            Time.TimeScale = 0.5f;
            // Four frames of 0.1 s are 0.4 s of real time and 0.2 s at half speed.
            host.Step(4);
            Assert.Equal(0.2f, scaled, 4);
            Assert.Equal(0.4f, real, 4);
            // Lasts 100 s, so it is still running when this host is disposed.
            Tweens.To(() => 0f, _ => { }, 1, 100).SetId("left over");
        }
        using (new HeadlessHost(new HostOptions { ScenePath = null }))
        {
            Assert.False(Tweens.IsTweening("left over"));
            Assert.Equal(0, Tweens.ActiveCount);
        }
    }
}
