
namespace Engine.Tests.Tweening;

/// <summary>
/// Starts every tween test from an empty tween engine and drives it frame by frame without a host. The engine is
/// process-wide, so the test classes join the "Host" collection (the attribute is not inherited; each class says so).
/// </summary>
public abstract class TweenFixture : IDisposable
{
    protected TweenFixture() => TweenEngine.Reset();

    public void Dispose()
    {
        TweenEngine.Reset();
        GC.SuppressFinalize(this);
    }

    protected static void Step(float dt, int frames = 1, float? realDt = null)
    {
        for (var i = 0; i < frames; i++) TweenEngine.Update(dt, realDt ?? dt);
    }

    /// <summary>A plain value to tween.</summary>
    protected sealed class Box
    {
        public float V;
        public ValueTween<float> To(float end, float duration) => Tweens.To(() => V, v => V = v, end, duration);
    }
}
