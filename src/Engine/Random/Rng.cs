namespace Engine;

/// <summary>
/// The one global random generator. Float draws include both bounds; integer draws exclude the upper one.
/// </summary>
public static class Rng
{
    const int FloatSteps = 1 << 24;
    static Random _random = new(1);

    public static int Seed { get; private set; } = 1;

    public static void Reseed(int seed) { Seed = seed; _random = new Random(seed); }

    /// <summary>A float uniformly in [min, max], both bounds included.</summary>
    public static float Range(float min, float max) =>
        min + (max - min) * (_random.Next(FloatSteps + 1) / (float)FloatSteps);

    /// <summary>An integer uniformly in [min, max); min when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A float in [0, 1], both bounds included.</summary>
    public static float Value => Range(0f, 1f);
}
