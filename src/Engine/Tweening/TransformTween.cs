using System.Numerics;

namespace Engine;

/// <summary>
/// A tween of a transform's world position or local scale that the engine takes back when it is dropped and hands
/// out again for a later one: no closure, and once a few have been used, no new object either. The one who starts it
/// keeps no reference past the chain that sets it up (and its own callbacks): once the tween has ended or been killed
/// the same object may already be another tween, of another transform. Written as <see cref="TweenExtensions.MoveTo"/>
/// and <see cref="TweenExtensions.ScaleTo(Transform, Vector3, float)"/> write, so a frame shows the same values.
/// </summary>
public sealed class TransformTween : TypedTween<TransformTween>
{
    enum Property { Position, LocalScale }

    Transform _transform = null!;
    Property _property;
    Vector3 _start, _end;
    bool _hasStart;

    TransformTween(TweenEngine.State engine, float duration, Ease ease) : base(engine, duration, ease) { }

    /// <summary>Moves <paramref name="transform"/> to the world position <paramref name="world"/>.</summary>
    public static TransformTween Move(Transform transform, Vector3 world, float duration) =>
        Start(transform, Property.Position, world, duration);

    /// <summary>Scales <paramref name="transform"/> to the local scale <paramref name="localScale"/>.</summary>
    public static TransformTween Scale(Transform transform, Vector3 localScale, float duration) =>
        Start(transform, Property.LocalScale, localScale, duration);

    static TransformTween Start(Transform transform, Property property, Vector3 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(transform);
        // The tween runs among the tweens of the transform's own run.
        var engine = transform.SceneObject.Scene.Context.TweenState;
        if (!engine.FreeTransformTweens.TryPop(out var tween)) tween = new TransformTween(engine, duration, engine.DefaultEase);
        else tween.Relive(engine, duration, engine.DefaultEase);
        tween.Recyclable = true;
        tween._transform = transform;
        tween._property = property;
        tween._end = end;
        tween._start = default;
        tween._hasStart = false;
        tween.Target = transform;
        return tween;
    }

    public Vector3 StartValue => _start;
    public Vector3 EndValue => _end;

    /// <summary>Starts from <paramref name="value"/> instead of the current value, and writes it at once.</summary>
    public TransformTween From(Vector3 value)
    {
        _start = value;
        _hasStart = true;
        if (!Killed) Write(value);
        return this;
    }

    /// <summary>Starts from the same value on every axis.</summary>
    public TransformTween From(float uniform) => From(new Vector3(uniform));

    private protected override void Begin()
    {
        if (_hasStart) return;
        _start = _property == Property.Position ? _transform.Position : _transform.LocalScale;
        _hasStart = true;
    }

    private protected override void Render(float fraction, bool callbacks)
    {
        var e = EaseOf(fraction);
        Write(e == 0f ? _start : e == 1f ? _end : Interpolators.Vector3(_start, _end, e));
    }

    void Write(Vector3 value)
    {
        if (_property == Property.Position) _transform.Position = value;
        else _transform.LocalScale = value;
    }
}
