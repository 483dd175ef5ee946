namespace Engine;

/// <summary>
/// A procedural clip: a length, looping or one-shot, a function that poses the figure, and the named
/// events it fires at normalised times of each cycle.
/// </summary>
public sealed class AnimationClip
{
    readonly FigurePoser? _poser;

    public AnimationClip(string name, float length, bool loop, FigurePoser? poser, params AnimationEvent[] events)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a clip needs a name", nameof(name));
        if (!(length > 0)) throw new ArgumentOutOfRangeException(nameof(length), length, "a clip lasts longer than 0 s");
        foreach (var e in events)
            if (!(e.Time >= 0 && e.Time <= 1) || string.IsNullOrEmpty(e.Name))
                throw new ArgumentException($"clip '{name}': an event needs a name and a time in 0..1", nameof(events));
        Name = name;
        Length = length;
        Loop = loop;
        _poser = poser;
        Events = events;
    }

    public string Name { get; }
    /// <summary>Seconds of one cycle.</summary>
    public float Length { get; }
    public bool Loop { get; }
    public IReadOnlyList<AnimationEvent> Events { get; }

    /// <summary>Where in its cycle the clip is after <paramref name="time"/> seconds, 0..1.</summary>
    public float Phase(float time)
    {
        var n = time / Length;
        if (!Loop) return Math.Clamp(n, 0f, 1f);
        return n - MathF.Floor(n);
    }

    public void Sample(float time, FigurePose pose)
    {
        pose.Clear();
        _poser?.Invoke(time, Phase(time), pose);
    }
}
