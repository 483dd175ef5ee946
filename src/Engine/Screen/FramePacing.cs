using System.Globalization;

namespace Engine;

/// <summary>
/// How the player wants frames paced, over what the game set (<see cref="Screen.TargetFrameRate"/> and
/// <see cref="Screen.VSyncCount"/>): a rate to hold without vertical sync, the monitor's refresh with vertical sync,
/// or as fast as the machine goes (<see cref="Unlimited"/>).
/// </summary>
public readonly record struct PaceChoice(int FramesPerSecond, bool VSync)
{
    /// <summary>The slowest and the fastest rate one may ask to hold.</summary>
    public const int MinRate = 15, MaxRate = 1000;

    public static readonly PaceChoice Fps30 = new(30, false), Fps60 = new(60, false), Monitor = new(0, true), Unlimited = new(0, false);

    /// <summary>The pause menu's steps, in the order a press walks them.</summary>
    public static readonly PaceChoice[] Steps = { Fps30, Fps60, Monitor, Unlimited };

    /// <summary>The step after this one; a rate between the steps goes to the next step above it.</summary>
    public PaceChoice Next()
    {
        var i = Array.IndexOf(Steps, this);
        if (i >= 0) return Steps[(i + 1) % Steps.Length];
        return FramesPerSecond > 0 && FramesPerSecond < 30 ? Fps30 : FramesPerSecond > 0 && FramesPerSecond < 60 ? Fps60 : Monitor;
    }

    /// <summary>As the settings file and the command line write it: a rate, "vsync", or 0 for unlimited.</summary>
    public override string ToString() => VSync ? "vsync" : FramesPerSecond.ToString(CultureInfo.InvariantCulture);

    /// <summary>Reads "vsync", 0 (unlimited) or a rate from <see cref="MinRate"/> to <see cref="MaxRate"/>; false for anything else.</summary>
    public static bool TryParse(string? text, out PaceChoice choice)
    {
        choice = default;
        var t = text?.Trim();
        if (string.Equals(t, "vsync", StringComparison.OrdinalIgnoreCase)) { choice = Monitor; return true; }
        if (!int.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out var n)) return false;
        if (n == 0) { choice = Unlimited; return true; }
        if (n < MinRate || n > MaxRate) return false;
        choice = new PaceChoice(n, false);
        return true;
    }
}

/// <summary>The player's pacing in this run, over the game's own (none chosen: the game's).</summary>
public static class FramePacing
{
    internal sealed class State
    {
        public PaceChoice? Choice;
        public int MonitorRefresh;
    }

    static State S => Of(EngineContext.Current);

    /// <summary>The pacing of the run <paramref name="context"/>.</summary>
    internal static State Of(EngineContext context) => context.Singleton(() => new State());

    /// <summary>What the player chose, or null for what the game set.</summary>
    public static PaceChoice? Choice { get => S.Choice; set => S.Choice = value; }

    /// <summary>The refresh rate of the monitor the window is on, as the window host last saw it; 0 when unknown.</summary>
    public static int MonitorRefresh { get => S.MonitorRefresh; set => S.MonitorRefresh = value; }

    /// <summary>The pacing in force: the player's choice, else the game's target rate and vertical sync.</summary>
    public static PaceChoice Effective => EffectiveIn(EngineContext.Current);

    /// <summary>Frames a second the loop waits for (0: none, the swap or nothing keeps the pace).</summary>
    public static int TargetRate => TargetRateIn(EngineContext.Current);
    public static bool VSync => Effective.VSync;

    /// <summary>The pacing in force in the run <paramref name="context"/>.</summary>
    internal static PaceChoice EffectiveIn(EngineContext context)
    {
        var screen = context.ScreenState;
        return Of(context).Choice ?? (screen.VSyncCount > 0 ? PaceChoice.Monitor : new PaceChoice(Math.Max(0, screen.TargetFrameRate), false));
    }

    internal static int TargetRateIn(EngineContext context) => EffectiveIn(context) is { VSync: false, FramesPerSecond: var n } ? n : 0;
}
