using System.Runtime.CompilerServices;
using Engine;

/// <summary>
/// Whether the game plays itself in this run, and the outcomes it aims for: the autopilot reads them when it
/// is created. A host's options carry them (<c>options.Autoplay</c>, <c>options.AutoplayPlan</c>) into its run.
/// </summary>
public sealed class AutoplaySettings
{
    /// <summary>The autopilot drives the pointer (window tests, demos, --autoplay).</summary>
    public bool Enabled { get; set; }
    /// <summary>The outcomes the autopilot aims for, race by race (true wins); null always tries to win.</summary>
    public IReadOnlyList<bool>? Plan { get; set; }

    /// <summary>The current run's settings: off unless its host's options turned them on.</summary>
    public static AutoplaySettings Current => EngineContext.Current.Singleton(() => new AutoplaySettings());
}

/// <summary>The game's own host options: set before the host starts, taken into the run it starts.</summary>
public static class AutoplayHostOptions
{
    // Kept beside the options rather than in them: the engine's options know nothing of a self-playing game.
    static readonly ConditionalWeakTable<HostOptions, AutoplaySettings> Chosen = new();

    extension(HostOptions options)
    {
        /// <summary>The game plays itself through the pointer, as --autoplay does.</summary>
        public bool Autoplay { get => Of(options).Enabled; set => Of(options).Enabled = value; }
        /// <summary>The outcomes the autopilot aims for, race by race (true wins); null always tries to win.</summary>
        public IReadOnlyList<bool>? AutoplayPlan { get => Of(options).Plan; set => Of(options).Plan = value; }
    }

    static AutoplaySettings Of(HostOptions options) => Chosen.GetValue(options, o =>
    {
        var chosen = new AutoplaySettings();
        // Each host started from these options gets its own copy, as it was when the host started.
        o.OnStart.Add(context => context.SetSingleton(new AutoplaySettings { Enabled = chosen.Enabled, Plan = chosen.Plan }));
        return chosen;
    });
}
