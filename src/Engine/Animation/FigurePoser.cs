namespace Engine;

/// <summary>
/// Poses a figure at a moment of a clip: <paramref name="time"/> in seconds since the clip started and
/// <paramref name="phase"/> in 0..1 through the current cycle (held at 1 once a one-shot clip ends).
/// </summary>
public delegate void FigurePoser(float time, float phase, FigurePose pose);
