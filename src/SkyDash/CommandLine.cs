using System.Globalization;
using Engine;
using UI;

namespace SkyDash;

/// <summary>
/// The app's command line: options for the host and the window, and the game-level flags. Read in one pass over the
/// words, each looked up in a table: a word is an option ("--seed 3" or "--seed=3"), a value follows an option that
/// takes one, and the first word that is wrong is the one the player hears of. An option given twice keeps its last
/// value, each checked in turn.
/// </summary>
public sealed class CommandLine
{
    /// <summary>The app's name: it leads every line the app and its engine print.</summary>
    public const string AppName = "SkyDash";
    /// <summary>The folder under the user's data folder that holds the save, the settings and the reports.</summary>
    public const string DataFolderName = AppName;

    public const string Usage = """
        Usage: SkyDash [options]

          --size WxH            window size in pixels, from 90x160 to 8192x8192 (default: the size kept
                                from last time, else a phone held upright about 80 % of the monitor's
                                usable height); a window larger than the screen opens fitted to it
          --fullscreen          start in full screen (F11 toggles it)
          --seed N              seed of the random generator, to replay a race
          --data-dir DIR        keep the save, the settings and the analytics together in DIR (default:
                                the user's data, config and state folders)
          --frames N            run N frames, then quit with status 0
          --screenshot FILE     write the last frame, as the window shows it, to FILE as PNG
          --safe-area L,T,R,B   inset the safe area by these pixels (left, top, right, bottom), to try a notch;
                                each 0 to 1000, and together they leave at least half the screen
          --mute                play no sound
          --autoplay [PLAN]     the player steers by itself; PLAN is a list of outcomes such as win,lose,win:
                                it plays those races (a loss runs off the course), taps each result
                                panel's button and quits once the menu is back after the last: with
                                status 0 if every race ended as planned, 4 if one did not
          --frame-time S        each frame advances the game by S seconds (0.001 to 0.25, such as 0.0166667)
                                whatever the clock says, so a slow machine plays the same race in slow motion
          --shots DIR           write DIR/menu.png, race.png, success.png and failure.png, each the first
                                time the screen settles in that state
          --reset-progress      forget the saved progress before starting
          --fps N|vsync|0       pace this run's frames: N a second (15 to 1000), the monitor's refresh with
                                vertical sync, or 0 for as fast as it goes (default: the pause menu's choice,
                                else 60 without vertical sync); the saved choice is left alone
          --test-keys           turn on the interface's test keys: G shows the main menu, H the race
                                screen, J pops a praise text, K plays the pickup sound
          --version             print the version and quit
          --help                show this help

        Controls: the left mouse button is the finger (press, hold, drag); arrows or WASD, or a pad's
        stick or D-pad, run that way; Space, Enter or A start a race; on a menu or a panel the arrows,
        Tab or the D-pad move the gold ring and Enter or A press it; P or Start pause a race; Escape
        or B go back (outside a race they ask before quitting); M mutes or unmutes; F11 toggles a
        borderless full screen; closing the window, Ctrl+C, SIGTERM or SIGHUP saves and quits.
        Exit status: 0 done, 1 the screenshot could not be written, 2 bad options or no display,
        3 missing or broken content, 4 an autoplay plan not played as planned, 5 the display took the
        window away (the progress is saved first), 6 another game is playing on the same save.
        """;

    public HostOptions Host { get; } = new();
    public WindowOptions Window { get; } = new();
    public bool Autoplay { get; private set; }
    /// <summary>The outcomes --autoplay was given, in order: true for a win; null plays on, always trying to win.</summary>
    public IReadOnlyList<bool>? AutoplayPlan { get; private set; }
    public bool Mute { get; private set; }
    /// <summary>The interface's test keys act (G, H, J, K); off for players.</summary>
    public bool TestKeys { get; private set; }
    public bool Help { get; private set; }
    /// <summary>A line for the player when the save could not go to the usual folder (see <see cref="DataFolder"/>).</summary>
    public string? DataDirNote { get; private set; }

    public bool Version { get; private set; }

    bool _seedGiven, _dataDirGiven;

    enum Takes { Nothing, Value, OptionalValue }

    /// <summary>One option: its names, whether a value comes with it, and what reading it does (throwing <see cref="FormatException"/> on a bad value).</summary>
    sealed record Option(string[] Names, Takes Takes, Action<CommandLine, string?> Read);

    static readonly Option[] Options =
    [
        new(["--size"], Takes.Value, (cl, v) =>
        {
            (cl.Host.Width, cl.Host.Height) = ParseSize(v!);
            cl.Window.RestoreSavedWindow = cl.Window.SizeFromMonitor = false;
        }),
        new(["--fullscreen"], Takes.Nothing, (cl, _) => cl.Window.FullScreen = true),
        new(["--seed"], Takes.Value, (cl, v) => { cl.Host.Seed = ParseInt("--seed", v!, int.MinValue); cl._seedGiven = true; }),
        new(["--data-dir"], Takes.Value, (cl, v) =>
        {
            if (v!.Trim().Length == 0) throw new FormatException("--data-dir needs a folder");
            cl.Host.DataDir = v;
            cl._dataDirGiven = true;
        }),
        new(["--frames"], Takes.Value, (cl, v) => cl.Window.Frames = ParseInt("--frames", v!, 1)),
        new(["--screenshot"], Takes.Value, (cl, v) =>
        {
            if (v!.Trim().Length == 0) throw new FormatException("--screenshot needs a file name");
            cl.Window.ScreenshotPath = v;
        }),
        new(["--safe-area"], Takes.Value, (cl, v) => cl.Host.SafeInsets = ParseInsets(v!)),
        new(["--mute"], Takes.Nothing, (cl, _) => cl.Mute = true),
        new(["--autoplay"], Takes.OptionalValue, (cl, v) =>
        {
            cl.Autoplay = cl.Host.Autoplay = true;
            // A plan plays to its end whatever the focus does.
            cl.Window.PlaysWithoutFocus = true;
            if (v != null) cl.AutoplayPlan = cl.Host.AutoplayPlan = ParsePlan(v);
        }),
        new(["--frame-time"], Takes.Value, (cl, v) => cl.Window.FrameTime = ParseFrameTime(v!)),
        new(["--shots"], Takes.Value, (cl, v) =>
        {
            if (v!.Trim().Length == 0) throw new FormatException("--shots needs a folder");
            cl.Window.ShotsDir = v;
        }),
        new(["--reset-progress"], Takes.Nothing, (cl, _) => cl.Window.ResetProgress = true),
        new(["--fps"], Takes.Value, (cl, v) => cl.Window.Pacing = PaceChoice.TryParse(v, out var pacing) ? pacing
            : throw new FormatException($"--fps needs a rate from {PaceChoice.MinRate} to {PaceChoice.MaxRate}, vsync, or 0 for unlimited, not '{v}'")),
        new(["--test-keys"], Takes.Nothing, (cl, _) => cl.TestKeys = cl.Host.TestKeys = true),
        new(["--version"], Takes.Nothing, (cl, _) => cl.Version = true),
        new(["--help", "-h", "-?"], Takes.Nothing, (cl, _) => cl.Help = true),
    ];

    static readonly Dictionary<string, Option> ByName = Options.SelectMany(o => o.Names.Select(n => (n, o))).ToDictionary(p => p.n, p => p.o, StringComparer.Ordinal);

    /// <summary>Reads the arguments; throws <see cref="FormatException"/> with a message for the user on a bad one.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var cl = new CommandLine();
        cl.Window.RestoreSavedWindow = cl.Window.SizeFromMonitor = true;
        for (var i = 0; i < args.Count; i++)
        {
            var word = args[i];
            // "--seed=3" carries its value in the word; "--" alone, "--name:value", response files and the like are no option of ours.
            var eq = word.StartsWith('-') ? word.IndexOf('=') : -1;
            var name = eq > 0 ? word[..eq] : word;
            string? inline = eq > 0 ? word[(eq + 1)..] : null;
            if (!ByName.TryGetValue(name, out var option)) throw new FormatException($"unknown option '{word}'");
            string? value = null;
            switch (option.Takes)
            {
                case Takes.Nothing:
                    if (inline != null) throw new FormatException($"{name} takes no value");
                    break;
                case Takes.Value:
                    // A value is never the next option: "--frames --mute" lacks the number, while "--seed -42" has one.
                    if (inline != null) value = inline;
                    else if (i + 1 < args.Count && !IsOption(args[i + 1])) value = args[++i];
                    else throw new FormatException($"{name} needs a value");
                    break;
                case Takes.OptionalValue:
                    // The plan is optional: a following word that looks like an option is not the plan.
                    if (inline != null) value = inline;
                    else if (i + 1 < args.Count && !args[i + 1].StartsWith('-')) value = args[++i];
                    break;
            }
            option.Read(cl, value);
        }
        if (!cl._seedGiven) cl.Host.Seed = Environment.TickCount;
        if (!cl._dataDirGiven)
        {
            var folders = DataFolder.LocateAll(DataFolderName);
            (cl.Host.DataDir, cl.Host.SettingsDir, cl.Host.StateDir, cl.DataDirNote) = (folders.Data, folders.Config, folders.State, folders.Note);
        }
        return cl;
    }

    static bool IsOption(string word) => word.StartsWith("--", StringComparison.Ordinal) || ByName.ContainsKey(word);

    static int ParseInt(string option, string text, int min)
    {
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) || v < min)
            throw new FormatException(min > 0 ? $"{option} needs a whole number of at least {min}, not '{text}'" : $"{option} needs a whole number, not '{text}'");
        return v;
    }

    /// <summary>Shortest and longest frame: below a millisecond a frame moves the game by nothing one can see, and the game would seem to stand still.</summary>
    public const float MinFrameTime = 0.001f, MaxFrameTime = 0.25f;

    static float ParseFrameTime(string text)
    {
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !(seconds >= MinFrameTime) || seconds > MaxFrameTime)
            throw new FormatException($"--frame-time needs seconds from {MinFrameTime.ToString(CultureInfo.InvariantCulture)} to {MaxFrameTime.ToString(CultureInfo.InvariantCulture)}, such as 0.0166667, not '{text}'");
        return seconds;
    }

    static IReadOnlyList<bool> ParsePlan(string text)
    {
        var plan = new List<bool>();
        foreach (var word in text.Split(','))
            plan.Add(word.Trim().ToLowerInvariant() switch
            {
                "win" => true,
                "lose" => false,
                _ => throw new FormatException($"--autoplay takes a list of win and lose, such as win,lose,win, not '{text}'"),
            });
        return plan;
    }

    static (int, int) ParseSize(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w >= WindowLimits.MinWidth && h >= WindowLimits.MinHeight && w <= WindowLimits.MaxSide && h <= WindowLimits.MaxSide)
            return (w, h);
        throw new FormatException($"--size needs WIDTHxHEIGHT in pixels from {WindowLimits.MinWidth}x{WindowLimits.MinHeight} to {WindowLimits.MaxSide}x{WindowLimits.MaxSide}, such as 450x975, not '{text}'");
    }

    /// <summary>The largest inset a side may be given: a notch or a bar, never most of a screen.</summary>
    public const int MaxInset = 1000;

    static (int, int, int, int) ParseInsets(string text)
    {
        var parts = text.Split(',');
        var v = new int[4];
        var ok = parts.Length == 4;
        for (var k = 0; ok && k < 4; k++)
            ok = int.TryParse(parts[k].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out v[k]) && v[k] <= MaxInset;
        if (ok) return (v[0], v[1], v[2], v[3]);
        throw new FormatException($"--safe-area needs four pixel insets LEFT,TOP,RIGHT,BOTTOM, each 0 to {MaxInset}, such as 0,44,0,34, not '{text}'");
    }
}
