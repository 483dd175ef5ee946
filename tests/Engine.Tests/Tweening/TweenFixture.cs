
namespace Engine.Tests.Tweening;

/// <summary>
/// Starts every tween test from an empty tween engine of a run of its own (<see cref="Run"/>, entered on the test's
/// thread) and drives it frame by frame without a host: the facades' tweens and those of the run's scene objects are
/// the same. The test classes join the "Host" collection (the attribute is not inherited; each class says so).
/// </summary>
public abstract class TweenFixture : IDisposable
{
    /// <summary>The run the tests' tweens and scene objects belong to, entered on the test's thread.</summary>
    protected readonly EngineContext Run = new(1, 450, 975, ResourceStore.DefaultRoot());

    protected TweenFixture()
    {
        Run.Enter();
        TweenEngine.Reset();
    }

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
