namespace Engine;

/// <summary>
/// The host's one random generator. Float draws include both bounds; integer draws exclude the upper one.
/// </summary>
public static class Rng
{
    const int FloatSteps = 1 << 24;
    static Random _random => EngineContext.Current.Random.Generator;

    public static int Seed => EngineContext.Current.Random.Seed;

    /// <summary>Starts the current host's generator over from <paramref name="seed"/>.</summary>
    public static void Reseed(int seed) => EngineContext.Current.Random = new EngineContext.RandomState(seed);

    /// <summary>A float uniformly in [min, max], both bounds included.</summary>
    public static float Range(float min, float max) =>
        min + (max - min) * (_random.Next(FloatSteps + 1) / (float)FloatSteps);

    /// <summary>An integer uniformly in [min, max); min when the range is empty.</summary>
    public static int Range(int min, int max) => max <= min ? min : _random.Next(min, max);

    /// <summary>A float in [0, 1], both bounds included.</summary>
    public static float Value => Range(0f, 1f);
}
