/*
 * Checks how CommandLine.Parse turns the words of a command line into settings for the host, the
 * window and the app's own flags. Each test hands Parse an array of words and reads the result, or
 * expects a FormatException whose message names the fault. No window is opened and no game is run.
 * Together the cases fix the accepted ranges, the two ways to give a value ("--seed 3" and
 * "--seed=3"), and which value wins when an option is repeated.
 */
using UI;
using Engine;
using SkyDash;

namespace Game.Tests.App;

public class CommandLineTests
{
    [Fact]
    public void Every_option_reaches_the_host_the_window_or_the_flags()
    {
        // Besides covering many options, the words mix forms: a value that starts with a dash
        // (-42), one joined by an equals sign, and an inset list with a space after a comma.
        var cl = CommandLine.Parse(["--size", "600x800", "--fullscreen", "--seed", "-42", "--data-dir", "/tmp/sd", "--frames=30",
            "--screenshot", "out/shot.png", "--safe-area", "0, 44,0,34", "--mute", "--autoplay", "--reset-progress"]);

        Assert.Equal((600, 800), (cl.Host.Width, cl.Host.Height));
        Assert.True(cl.Window.FullScreen);
        Assert.Equal(-42, cl.Host.Seed);
        Assert.Equal("/tmp/sd", cl.Host.DataDir);
        Assert.Equal(30, cl.Window.Frames);
        Assert.Equal("out/shot.png", cl.Window.ScreenshotPath);
        Assert.Equal((0, 44, 0, 34), cl.Host.SafeInsets);
        Assert.True(cl.Mute && cl.Autoplay && cl.Window.ResetProgress);
        Assert.False(cl.Help);
    }

    [Fact]
    public void Without_options_the_window_is_a_phone_and_the_save_goes_to_the_users_data_folder()
    {
        var cl = CommandLine.Parse([]);
        Assert.Equal((450, 975), (cl.Host.Width, cl.Host.Height));
        // The expected folder is worked out by the same lookup, so the test holds for any user and
        // system.
        Assert.Equal(DataFolder.Locate(CommandLine.DataFolderName).Directory, cl.Host.DataDir);
        Assert.Null(cl.Window.Frames);
        Assert.False(cl.Window.FullScreen || cl.Mute || cl.Autoplay);
    }

    /// <summary>
    /// The expected message comes first because params gathers the remaining words. "--frames
    /// --mute" shows that a following option is not swallowed as a value, while "--seed=" does give
    /// a value, an empty one. 1e-45 is above zero, so only the lower limit can refuse it, and NaN
    /// compares false with both limits, so a plain test for "too small or too large" would let it
    /// pass.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--speed'", "--speed", "3")]
    [InlineData("--size needs a value", "--size")]
    [InlineData("--size needs WIDTHxHEIGHT", "--size", "450")]
    [InlineData("--size needs WIDTHxHEIGHT", "--size", "0x975")]
    [InlineData("--size needs WIDTHxHEIGHT", "--size", "-450x975")]
    [InlineData("--frames needs a whole number of at least 1", "--frames", "0")]
    [InlineData("--frames needs a value", "--frames", "--mute")]
    [InlineData("--seed needs a whole number", "--seed", "abc")]
    [InlineData("--safe-area needs four pixel insets", "--safe-area", "1,2,3")]
    [InlineData("--safe-area needs four pixel insets", "--safe-area", "1,2,3,-4")]
    [InlineData("--mute takes no value", "--mute=yes")]
    [InlineData("--screenshot needs a file name", "--screenshot", " ")]
    [InlineData("--autoplay takes a list of win and lose", "--autoplay", "win,draw")]
    [InlineData("--autoplay takes a list of win and lose", "--autoplay=win,,lose")]
    [InlineData("--shots needs a value", "--shots")]
    [InlineData("--frame-time needs seconds from 0.001 to 0.25", "--frame-time", "0")]
    [InlineData("--frame-time needs seconds from 0.001 to 0.25", "--frame-time", "1")]
    // Values past any sensible range: a window no screen shows, a frame that moves the game by nothing, a notch wider than a screen.
    [InlineData("--size needs WIDTHxHEIGHT in pixels from 90x160 to 8192x8192", "--size", "16384x16384")]
    [InlineData("--size needs WIDTHxHEIGHT in pixels from 90x160 to 8192x8192", "--size", "1x1")]
    [InlineData("--frame-time needs seconds from 0.001 to 0.25", "--frame-time", "1e-45")]
    [InlineData("--frame-time needs seconds from 0.001 to 0.25", "--frame-time", "NaN")]
    [InlineData("--safe-area needs four pixel insets LEFT,TOP,RIGHT,BOTTOM, each 0 to 1000", "--safe-area", "99999,0,0,0")]
    // Words that are no option of ours, and an empty inline value.
    [InlineData("unknown option '--'", "--", "--mute")]
    [InlineData("unknown option '--seed:3'", "--seed:3")]
    [InlineData("unknown option 'stray'", "--mute", "stray")]
    [InlineData("unknown option '@args.rsp'", "@args.rsp")]
    [InlineData("--seed needs a whole number, not ''", "--seed=")]
    [InlineData("-h takes no value", "-h=1")]
    // The first wrong word is the one told, whichever option it belongs to.
    [InlineData("--frames needs a whole number of at least 1", "--frames", "0", "--speed", "3")]
    [InlineData("unknown option '--speed'", "--speed", "3", "--frames", "0")]
    [InlineData("--seed needs a whole number", "--seed", "1", "--seed", "x", "--size", "1x1")]
    public void A_bad_option_is_refused_with_a_message_that_names_it(string message, params string[] args)
    {
        // Assert.Throws accepts exactly this exception type, so a derived one fails the test.
        var e = Assert.Throws<FormatException>(() => CommandLine.Parse(args));
        // Only the start is compared, which lets a short expectation such as "--size needs
        // WIDTHxHEIGHT" stand for the longer message with its limits.
        Assert.StartsWith(message, e.Message);
    }

    /// <summary>
    /// A null plan means that no list was given, including when another option follows directly.
    /// </summary>
    [Theory]
    [InlineData(null, "--autoplay")]
    [InlineData(null, "--autoplay", "--mute")]
    [InlineData("win,lose,win", "--autoplay", "win,lose,win", "--mute")]
    [InlineData("lose", "--autoplay=LOSE")]
    public void Autoplay_takes_an_optional_plan_of_outcomes(string? plan, params string[] args)
    {
        var cl = CommandLine.Parse(args);
        Assert.True(cl.Autoplay && cl.Host.Autoplay);
        // The plan holds one flag per race, true for a win, and is put back into words for
        // comparison, so "LOSE" returns as "lose". Null is kept apart, since an empty plan would
        // join to "" and must not pass for no plan.
        Assert.Equal(plan, cl.AutoplayPlan == null ? null : string.Join(",", cl.AutoplayPlan.Select(w => w ? "win" : "lose")));
        Assert.Equal(cl.AutoplayPlan, cl.Host.AutoplayPlan);
    }

    [Fact]
    public void An_option_given_twice_keeps_its_last_value_and_a_negative_number_is_a_value()
    {
        // 90x160 and 0.001 are the smallest values allowed, so this also shows that the lower
        // limits themselves are accepted.
        var cl = CommandLine.Parse(["--seed", "3", "--seed=-7", "--size", "600x800", "--size", "90x160", "--frame-time", "0.001"]);
        Assert.Equal(-7, cl.Host.Seed);
        Assert.Equal((90, 160), (cl.Host.Width, cl.Host.Height));
        // Exact equality works here because the text and the literal both become the float nearest
        // to 0.001.
        Assert.Equal(0.001f, cl.Window.FrameTime);
        Assert.True(CommandLine.Parse(["-?"]).Help && CommandLine.Parse(["-h", "--mute"]).Help);
    }

    [Fact]
    public void Shots_and_frame_time_reach_the_window()
    {
        var cl = CommandLine.Parse(["--shots", "out/shots", "--frame-time", "0.02"]);
        Assert.Equal("out/shots", cl.Window.ShotsDir);
        Assert.Equal(0.02f, cl.Window.FrameTime);
        // Null, not zero, tells the window that no frame time was asked for.
        Assert.Null(CommandLine.Parse([]).Window.FrameTime);
    }

    /// <summary>
    /// "vsync" and "0" both give rate 0, and only the flag tells them apart.
    /// </summary>
    [Theory]
    [InlineData("30", 30, false)]
    [InlineData("vsync", 0, true)]
    [InlineData("0", 0, false)]
    [InlineData("240", 240, false)]
    public void Fps_paces_the_run_and_nothing_leaves_the_pacing_to_the_settings(string value, int rate, bool vsync)
    {
        Assert.Equal(new PaceChoice(rate, vsync), CommandLine.Parse(["--fps", value]).Window.Pacing);
        // Null leaves the choice to the settings, so it must differ from "--fps 0", which is a
        // choice of its own.
        Assert.Null(CommandLine.Parse([]).Window.Pacing);
    }

    /// <summary>
    /// 10 is refused although 0 and 30 are accepted, so zero is a special value and not the low end
    /// of the range.
    /// </summary>
    [Theory]
    [InlineData("10")]
    [InlineData("5000")]
    [InlineData("fast")]
    [InlineData("-1")]
    public void Fps_beyond_its_limits_is_refused_with_what_it_takes(string value)
    {
        var e = Assert.Throws<FormatException>(() => CommandLine.Parse(["--fps", value]));
        Assert.Contains("vsync", e.Message);
        // The message must repeat the refused word as well as name the vsync alternative.
        Assert.Contains(value, e.Message);
    }

    [Fact]
    public void The_test_keys_are_off_unless_asked_for()
    {
        Assert.False(CommandLine.Parse([]).Host.TestKeys);
        Assert.True(CommandLine.Parse(["--test-keys"]).Host.TestKeys);
    }

    [Fact]
    public void Help_lists_every_option()
    {
        Assert.True(CommandLine.Parse(["--help"]).Help);
        // The space after each name demands the whole word, so "--size" is not satisfied by a
        // longer name that begins the same way. The list is kept by hand: a new option is checked
        // only once it is added here.
        foreach (var option in new[] { "--size", "--fullscreen", "--seed", "--data-dir", "--frames", "--screenshot", "--safe-area", "--mute", "--autoplay", "--shots", "--frame-time", "--reset-progress", "--fps", "--test-keys", "--help" })
            Assert.Contains(option + " ", CommandLine.Usage);
    }
}
