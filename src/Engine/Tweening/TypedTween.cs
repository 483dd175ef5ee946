/*
 * Shadows the base tween's fluent setters with versions that forward to them and return the same
 * object as TSelf, so a call through a plain Tween reference has the same effect and loses only
 * the static type.
 */
namespace Engine;

/// <summary>The fluent settings again, returning the tween's own kind so that chains keep it.</summary>
public abstract class TypedTween<TSelf> : Tween where TSelf : TypedTween<TSelf>
{
    private protected TypedTween(TweenEngine.State engine, float duration, Ease ease) : base(engine, duration, ease) { }

    /// <summary>
    /// The constraint also admits class B : TypedTween&lt;A&gt;, for which this cast throws; a
    /// subclass must pass itself.
    /// </summary>
    TSelf Self => (TSelf)this;

    /// <summary>
    /// Without "base." the call would bind to this method and recurse without end.
    /// </summary>
    public new TSelf SetEase(Ease ease) { base.SetEase(ease); return Self; }
    public new TSelf SetEase(Func<float, float> curve) { base.SetEase(curve); return Self; }
    public new TSelf SetDelay(float seconds) { base.SetDelay(seconds); return Self; }
    public new TSelf SetLoops(int loops, LoopType type = LoopType.Restart) { base.SetLoops(loops, type); return Self; }
    public new TSelf SetId(object? id) { base.SetId(id); return Self; }
    /// <summary>
    /// TweenExtensions ends its chains here and still returns ValueTween&lt;T&gt;.
    /// </summary>
    public new TSelf SetTarget(object? target) { base.SetTarget(target); return Self; }
    public new TSelf SetUnscaled(bool realTime = true) { base.SetUnscaled(realTime); return Self; }
    public new TSelf SetKeepAlive(bool keep = true) { base.SetKeepAlive(keep); return Self; }
    public new TSelf OnStart(Action action) { base.OnStart(action); return Self; }
    public new TSelf OnUpdate(Action action) { base.OnUpdate(action); return Self; }
    public new TSelf OnLoopComplete(Action action) { base.OnLoopComplete(action); return Self; }
    public new TSelf OnComplete(Action action) { base.OnComplete(action); return Self; }
}
