using Engine;
using System.Globalization;

namespace SkyDash;

/// <summary>The app's command line: options for the host and the window, and the game-level flags.</summary>
public sealed class CommandLine
{
    public const string Usage = """
        Usage: SkyDash [options]

          --size WxH            window size in pixels (default 450x975, a phone held upright)
          --fullscreen          start in full screen (F11 toggles it)
          --seed N              seed of the random generator, to replay a race
          --data-dir DIR        where the save lives (default: the user's data folder)
          --frames N            run N frames, then quit with status 0
          --screenshot FILE     write the last frame, as the window shows it, to FILE as PNG
          --safe-area L,T,R,B   inset the safe area by these pixels (left, top, right, bottom), to try a notch
          --mute                play no sound
          --autoplay [PLAN]     the player steers by itself; PLAN is a list of outcomes such as win,lose,win:
                                it plays those races (a loss runs off the course), taps each result
                                panel's button and quits once the menu is back after the last: with
                                status 0 if every race ended as planned, 4 if one did not
          --frame-time S        each frame advances the game by S seconds (such as 0.0166667) whatever the
                                clock says, so a slow machine plays the same race in slow motion
          --shots DIR           write DIR/menu.png, race.png, success.png and failure.png, each the first
                                time the screen settles in that state
          --reset-progress      forget the saved progress before starting
          --help                show this help

        Controls: the left mouse button is the finger (press, hold, drag); G, H, J, K are test keys;
        M mutes or unmutes; F11 toggles full screen; Escape or closing the window saves and quits.
        Exit status: 0 done, 1 the screenshot could not be written, 2 bad options or no display,
        3 missing or broken content, 4 an autoplay plan not played as planned, 5 the display took the
        window away (the progress is saved first).
        """;

    public HostOptions Host { get; } = new();
    public WindowOptions Window { get; } = new();
    public bool Autoplay { get; private set; }
    /// <summary>The outcomes --autoplay was given, in order: true for a win; null plays on, always trying to win.</summary>
    public IReadOnlyList<bool>? AutoplayPlan { get; private set; }
    public bool Mute { get; private set; }
    public bool Help { get; private set; }
    /// <summary>A line for the player when the save could not go to the usual folder (see <see cref="DataFolder"/>).</summary>
    public string? DataDirNote { get; private set; }

    /// <summary>Reads the arguments; throws <see cref="FormatException"/> with a message for the user on a bad one.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var cl = new CommandLine();
        var seedGiven = false;
        var dataDirGiven = false;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inline = null;
            var eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0) { inline = arg[(eq + 1)..]; arg = arg[..eq]; }
            string Value()
            {
                if (inline != null) return inline;
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new FormatException($"{arg} needs a value");
                return args[++i];
            }
            void NoValue() { if (inline != null) throw new FormatException($"{arg} takes no value"); }

            switch (arg)
            {
                case "--size":
                    var (w, h) = ParseSize(Value());
                    cl.Host.Width = w; cl.Host.Height = h;
                    break;
                case "--fullscreen": NoValue(); cl.Window.FullScreen = true; break;
                case "--seed": cl.Host.Seed = ParseInt(arg, Value(), int.MinValue); seedGiven = true; break;
                case "--data-dir":
                    var dir = Value();
                    if (dir.Trim().Length == 0) throw new FormatException("--data-dir needs a folder");
                    cl.Host.DataDir = dir; dataDirGiven = true;
                    break;
                case "--frames": cl.Window.Frames = ParseInt(arg, Value(), 1); break;
                case "--screenshot":
                    var file = Value();
                    if (file.Trim().Length == 0) throw new FormatException("--screenshot needs a file name");
                    cl.Window.ScreenshotPath = file;
                    break;
                case "--safe-area": cl.Host.SafeInsets = ParseInsets(Value()); break;
                case "--mute": NoValue(); cl.Mute = true; break;
                case "--autoplay":
                    cl.Autoplay = cl.Host.Autoplay = true;
                    // The plan is optional: a following word that is not an option is the plan.
                    if (inline != null || (i + 1 < args.Count && !args[i + 1].StartsWith("-", StringComparison.Ordinal)))
                        cl.AutoplayPlan = cl.Host.AutoplayPlan = ParsePlan(Value());
                    break;
                case "--frame-time":
                    var ft = Value();
                    if (!float.TryParse(ft, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !(seconds > 0) || seconds > 0.25f)
                        throw new FormatException($"--frame-time needs seconds above 0 and at most 0.25, not '{ft}'");
                    cl.Window.FrameTime = seconds;
                    break;
                case "--shots":
                    var shots = Value();
                    if (shots.Trim().Length == 0) throw new FormatException("--shots needs a folder");
                    cl.Window.ShotsDir = shots;
                    break;
                case "--reset-progress": NoValue(); cl.Window.ResetProgress = true; break;
                case "--help" or "-h" or "-?": NoValue(); cl.Help = true; break;
                default: throw new FormatException($"unknown option '{args[i]}'");
            }
        }
        if (!seedGiven) cl.Host.Seed = Environment.TickCount;
        if (!dataDirGiven) (cl.Host.DataDir, cl.DataDirNote) = DataFolder.Locate("SkyDash");
        return cl;
    }

    static int ParseInt(string option, string text, int min)
    {
        if (!int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) || v < min)
            throw new FormatException(min > 0 ? $"{option} needs a whole number of at least {min}, not '{text}'" : $"{option} needs a whole number, not '{text}'");
        return v;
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
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) && w >= 1 && h >= 1 && w <= 16384 && h <= 16384)
            return (w, h);
        throw new FormatException($"--size needs WIDTHxHEIGHT in pixels, such as 450x975, not '{text}'");
    }

    static (int, int, int, int) ParseInsets(string text)
    {
        var parts = text.Split(',');
        var v = new int[4];
        var ok = parts.Length == 4;
        for (var k = 0; ok && k < 4; k++)
            ok = int.TryParse(parts[k].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out v[k]);
        if (ok) return (v[0], v[1], v[2], v[3]);
        throw new FormatException($"--safe-area needs four pixel insets LEFT,TOP,RIGHT,BOTTOM, such as 0,44,0,34, not '{text}'");
    }
}
