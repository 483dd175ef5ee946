using System.Diagnostics;
using Engine;

namespace Game.Tests.App;

/// <summary>
/// The message window a refusal shows: a key tap quicker than a frame closes it as a slow press does, and left alone
/// it closes by itself, so a run with a display and nobody at it never waits on it.
/// </summary>
[Collection("Host")]
public sealed class MessageWindowTests
{
    const string Title = "SkyDash message probe";

    [SkippableTheory]
    [InlineData("Escape")]
    [InlineData("Return")]
    [InlineData("space")]
    public void A_key_tapped_between_two_frames_closes_it_and_the_window_is_of_the_apps_class(string key)
    {
        using var display = DisplayLock.TakeOrSkip();
        Xdotool.SkipIfMissing();
        // xdotool's tap is a press and a release sent together: both arrive between two frames of the window.
        var tapper = Task.Run(() =>
        {
            var window = "";
            for (var i = 0; i < 100 && window.Length == 0; i++, Thread.Sleep(100))
                window = Xdotool.Run("search", "--onlyvisible", "--name", $"^{Title}$").Split('\n')[0];
            Thread.Sleep(400);
            var ofClass = Xdotool.Run("search", "--class", "^SkyDashProbeApp$").Split('\n').Contains(window);
            Xdotool.Run("key", "--window", window, key);
            return ofClass;
        });
        var shown = Stopwatch.StartNew();
        Assert.True(MessageWindow.Show(Title, "SkyDash cannot start: a test's refusal.", closeAfter: TimeSpan.FromSeconds(30), windowClass: "SkyDashProbeApp"));
        Assert.True(tapper.Wait(TimeSpan.FromSeconds(5)));
        Assert.True(tapper.Result, "the window's class is not the app's");
        Assert.True(shown.Elapsed < TimeSpan.FromSeconds(20), $"one tap of {key} did not close it: it stayed {shown.Elapsed.TotalSeconds:F1} s");
    }

    [SkippableFact]
    public void Left_alone_it_closes_by_itself()
    {
        using var display = DisplayLock.TakeOrSkip();
        var shown = Stopwatch.StartNew();
        Assert.True(MessageWindow.Show(Title, "Nobody is here to press OK.", closeAfter: TimeSpan.FromSeconds(1)));
        Assert.InRange(shown.Elapsed.TotalSeconds, 1, 20);
    }
}
