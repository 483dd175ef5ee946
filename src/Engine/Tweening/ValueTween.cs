namespace Engine;

/// <summary>
/// A tween of one value through a getter and a setter. The start value is read when the delay is over (or in a
/// sequence, when the sequence reaches the tween), unless <see cref="From"/> gave it.
/// </summary>
public sealed class ValueTween<T> : TypedTween<ValueTween<T>>
{
    readonly Func<T>? _getter;
    readonly Action<T> _setter;
    readonly Func<T, T, float, T> _lerp;
    readonly T _end;
    T _start = default!;
    bool _hasStart;

    internal ValueTween(TweenEngine.State engine, Func<T>? getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
        : base(engine, duration, engine.DefaultEase)
    {
        _getter = getter;
        _setter = setter ?? throw new ArgumentNullException(nameof(setter));
        _lerp = lerp ?? throw new ArgumentNullException(nameof(lerp));
        _end = end;
    }

    public T StartValue => _start;
    public T EndValue => _end;

    /// <summary>Starts from <paramref name="value"/> instead of the current value, and writes it at once.</summary>
    public ValueTween<T> From(T value)
    {
        StartAt(value);
        if (!Killed) _setter(value);
        return this;
    }

    internal ValueTween<T> StartAt(T value)
    {
        _start = value;
        _hasStart = true;
        return this;
    }

    private protected override void Begin()
    {
        if (_hasStart) return;
        _start = _getter != null ? _getter() : default!;
        _hasStart = true;
    }

    private protected override void Render(float fraction, bool callbacks)
    {
        var e = EaseOf(fraction);
        // The ends are written as given, not as the interpolation rounds them.
        _setter(e == 0f ? _start : e == 1f ? _end : _lerp(_start, _end, e));
    }
}
