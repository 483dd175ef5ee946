using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Engine;

namespace SkyDash;

/// <summary>
/// The app's command line: options for the host and the window, and the game-level flags. System.CommandLine
/// splits the words into options and their values; every message is our own, and the first fault in the order
/// the words were given is the one reported.
/// </summary>
public sealed class CommandLine
{
    /// <summary>The app's name: it leads every line the app and its engine print.</summary>
    public const string AppName = "SkyDash";
    /// <summary>The folder under the user's data folder that holds the save, the settings and the reports.</summary>
    public const string DataFolderName = AppName;

    public const string Usage = """
        Usage: SkyDash [options]

          --size WxH            window size in pixels (default 450x975, a phone held upright)
          --fullscreen          start in full screen (F11 toggles it)
          --seed N              seed of the random generator, to replay a race
          --data-dir DIR        keep the save, the settings and the analytics together in DIR (default:
                                the user's data, config and state folders)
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
          --version             print the version and quit
          --help                show this help

        Controls: the left mouse button is the finger (press, hold, drag); arrows or WASD, or a pad's
        stick, run that way; Space, Enter or A start and press a panel's button; P, Escape or Start
        pause a race; G, H, J, K are test keys; M mutes or unmutes; F11 toggles full screen;
        Escape outside a race asks before quitting; closing the window saves and quits.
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

    public bool Version { get; private set; }

    /// <summary>The options as the parser knows them, built once: flags take no value, --autoplay an optional one.</summary>
    sealed class Grammar
    {
        public readonly RootCommand Root = new("SkyDash");
        public readonly Option<string> Size = Value("--size"), Seed = Value("--seed"), DataDir = Value("--data-dir"), Frames = Value("--frames"),
            Screenshot = Value("--screenshot"), SafeArea = Value("--safe-area"), FrameTime = Value("--frame-time"), Shots = Value("--shots");
        public readonly Option<bool> FullScreen = Flag("--fullscreen"), Mute = Flag("--mute"), ResetProgress = Flag("--reset-progress"),
            Version = Flag("--version"), Help = Flag("--help", "-h", "-?");
        public readonly Option<string> Autoplay = new("--autoplay") { Arity = ArgumentArity.ZeroOrOne };
        public readonly ParserConfiguration Configuration = new() { EnablePosixBundling = false, ResponseFileTokenReplacer = null };

        public Grammar()
        {
            // Our own help and version, with our own words; no directives.
            Root.Options.Clear();
            Root.Directives.Clear();
            foreach (var o in new Option[] { Size, FullScreen, Seed, DataDir, Frames, Screenshot, SafeArea, Mute, Autoplay, FrameTime, Shots, ResetProgress, Version, Help })
                Root.Add(o);
        }

        public IEnumerable<Option<bool>> Flags => [FullScreen, Mute, ResetProgress, Version, Help];

        static Option<string> Value(string name) => new(name) { Arity = ArgumentArity.ExactlyOne };
        static Option<bool> Flag(string name, params string[] aliases) => new(name, aliases) { Arity = ArgumentArity.Zero };
    }

    static readonly Grammar Options = new();

    /// <summary>Reads the arguments; throws <see cref="FormatException"/> with a message for the user on a bad one.</summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var g = Options;
        var result = g.Root.Parse(args, g.Configuration);
        var faults = new Faults(args);

        // Words the parser would read in ways the game never has: "--", "--name:value", a flag's inline value.
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg == "--") faults.At(i, $"unknown option '{arg}'");
            var colon = arg.IndexOf(':');
            var eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && colon > 0 && (eq < 0 || colon < eq)) faults.At(i, $"unknown option '{arg}'");
            if (eq > 0 && g.Flags.Any(f => f.Name == arg[..eq] || f.Aliases.Contains(arg[..eq])))
                faults.At(i, $"{arg[..eq]} takes no value");
        }
        foreach (var token in result.UnmatchedTokens) faults.At(faults.IndexOf(token), $"unknown option '{token}'");

        var cl = new CommandLine();
        cl.Window.RestoreSavedWindow = true;
        // Each option's reading of one value; an option given twice keeps its last value, each checked in turn.
        var readers = new Dictionary<string, Action<string>>();
        void Each(Option<string> option, Action<string> apply)
        {
            readers[option.Name] = apply;
            if (result.GetResult(option) is not { } r) return;
            if (r.IdentifierTokenCount > r.Tokens.Count
                && faults.IndexOfOption(option.Name, last: r.Tokens.Count > 0) is var missing && missing < args.Count && args[missing] == option.Name)
                faults.At(missing, $"{option.Name} needs a value");
            foreach (var token in r.Tokens)
            {
                var i = faults.IndexOf(token.Value, option.Name);
                // A value is never the next option: "--frames --mute" lacks the number.
                if (token.Value.StartsWith("--", StringComparison.Ordinal) && i < args.Count && args[i] == token.Value) { faults.At(i, $"{option.Name} needs a value"); continue; }
                try { apply(token.Value); }
                catch (FormatException e) { faults.At(i, e.Message); }
            }
        }

        Each(g.Size, v => { var (w, h) = ParseSize(v); cl.Host.Width = w; cl.Host.Height = h; cl.Window.RestoreSavedWindow = false; });
        var seedGiven = false;
        Each(g.Seed, v => { cl.Host.Seed = ParseInt("--seed", v, int.MinValue); seedGiven = true; });
        var dataDirGiven = false;
        Each(g.DataDir, v =>
        {
            if (v.Trim().Length == 0) throw new FormatException("--data-dir needs a folder");
            cl.Host.DataDir = v; dataDirGiven = true;
        });
        Each(g.Frames, v => cl.Window.Frames = ParseInt("--frames", v, 1));
        Each(g.Screenshot, v =>
        {
            if (v.Trim().Length == 0) throw new FormatException("--screenshot needs a file name");
            cl.Window.ScreenshotPath = v;
        });
        Each(g.SafeArea, v => cl.Host.SafeInsets = ParseInsets(v));
        Each(g.FrameTime, v =>
        {
            if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || !(seconds > 0) || seconds > 0.25f)
                throw new FormatException($"--frame-time needs seconds above 0 and at most 0.25, not '{v}'");
            cl.Window.FrameTime = seconds;
        });
        Each(g.Shots, v =>
        {
            if (v.Trim().Length == 0) throw new FormatException("--shots needs a folder");
            cl.Window.ShotsDir = v;
        });
        readers["--autoplay"] = v => cl.AutoplayPlan = cl.Host.AutoplayPlan = ParsePlan(v);
        if (result.GetResult(g.Autoplay) is { } autoplay)
        {
            cl.Autoplay = cl.Host.Autoplay = true;
            // A plan plays to its end whatever the focus does.
            cl.Window.PlaysWithoutFocus = true;
            foreach (var token in autoplay.Tokens)
            {
                var i = faults.IndexOf(token.Value, "--autoplay");
                // The plan is optional: a following word that looks like an option is not the plan.
                if (token.Value.StartsWith('-') && i < args.Count && args[i] == token.Value) { faults.At(i, $"unknown option '{token.Value}'"); continue; }
                try { readers["--autoplay"](token.Value); }
                catch (FormatException e) { faults.At(i, e.Message); }
            }
        }
        // "--seed=" gives an empty value, which the parser drops; it is read (and refused) like any other.
        for (var i = 0; i < args.Count; i++)
            if (args[i].EndsWith('=') && readers.TryGetValue(args[i][..^1], out var read))
            {
                try { read(""); }
                catch (FormatException e) { faults.At(i, e.Message); }
            }
        foreach (var token in result.Tokens)
            if (token.Type == TokenType.Directive) faults.At(faults.IndexOf(token.Value), $"unknown option '{token.Value}'");
        cl.Window.FullScreen = result.GetValue(g.FullScreen);
        cl.Mute = result.GetValue(g.Mute);
        cl.Window.ResetProgress = result.GetValue(g.ResetProgress);
        cl.Version = result.GetValue(g.Version);
        cl.Help = result.GetValue(g.Help);

        faults.ThrowFirst();
        if (!seedGiven) cl.Host.Seed = Environment.TickCount;
        if (!dataDirGiven)
        {
            var folders = DataFolder.LocateAll(DataFolderName);
            (cl.Host.DataDir, cl.Host.SettingsDir, cl.Host.StateDir, cl.DataDirNote) = (folders.Data, folders.Config, folders.State, folders.Note);
        }
        return cl;
    }

    /// <summary>The faults found, each at the word it is about; the earliest is the one the player hears of.</summary>
    sealed class Faults(IReadOnlyList<string> args)
    {
        (int At, string Message)? _first;

        public void At(int index, string message)
        {
            if (_first == null || index < _first.Value.At) _first = (index, message);
        }

        public void ThrowFirst()
        {
            if (_first is { } f) throw new FormatException(f.Message);
        }

        /// <summary>Where a word stands: on its own, or as the inline value of <paramref name="option"/> ("--seed=3").</summary>
        public int IndexOf(string word, string? option = null)
        {
            for (var i = 0; i < args.Count; i++)
                if (args[i] == word || (option != null && args[i] == option + "=" + word)) return i;
            return args.Count;
        }

        /// <summary>Where an option first (or last) stands.</summary>
        public int IndexOfOption(string name, bool last = false)
        {
            var found = args.Count;
            for (var i = 0; i < args.Count; i++)
                if (args[i] == name || args[i].StartsWith(name + "=", StringComparison.Ordinal))
                {
                    found = i;
                    if (!last) break;
                }
            return found;
        }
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
