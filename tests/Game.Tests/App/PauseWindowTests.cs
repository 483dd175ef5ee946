/*
 * Drives one run of the game in a real window as a small state machine that is stepped before each
 * frame. Each step waits for a state of the game, sends a key or asks for a picture, and names the
 * next step; milestones go into a log. The callback shares the step, the frame count and the log
 * with the test, which checks them and the pictures once the host has ended and been disposed.
 */
using System.Diagnostics;
using Engine;
using UI;

/// <summary>
/// Real keys in a window: Space starts a race, P pauses it under the menu, P resumes it, Enter presses the failure
/// panel's first button, and the main menu that follows names the keys; the pictures of the pause and of that hint
/// are what a player sees.
/// </summary>
[Collection("Host")]
public sealed class PauseWindowTests
{
    [SkippableFact]
    public void Keys_start_pause_resume_and_dismiss_and_the_menu_then_names_the_keys()
    {
        using var display = DisplayLock.TakeOrSkip();
        Xdotool.SkipIfMissing();
        using var dir = new TempDir();
        var shots = Path.Combine(dir.Path, "shots");
        var options = new HostOptions { Seed = 2, DataDir = dir.Path, Log = TextWriter.Null, Muted = true };
        options.GameAssemblies.Add(typeof(GUIManager).Assembly);
        var log = new List<string>();
        var step = "menu";
        var waited = 0;
        int status;
        {
            // The frame limit, 1500 frames or 25 seconds of game time at 1/60, ends a run whose
            // step never comes true; the log then stops at the last milestone reached.
            using var host = new WindowHost(options, new WindowOptions { Frames = 1500, FrameTime = 1f / 60f, ShotsDir = shots });
            host.BeforeFrame += () =>
            {
                var gui = SceneObject.FindWithTag("GUIManager")?.GetComponent<GUIManager>();
                var race = SceneObject.FindWithTag("SceneManager")?.GetComponent<SceneManager>();
                // Frames in which either object can't be found are not counted as waiting.
                if (gui == null || race == null) return;
                // Counts frames since the last reset, and only the steps that assign the pair
                // reset it.
                waited++;
                switch (step)
                {
                    case "menu" when gui.guiActiveState == UIState.MainMenu:
                        Xdotool.Run("key", "space");
                        (step, waited) = ("started?", 0);
                        break;
                    case "started?" when race.state == SceneState.InGame:
                        log.Add("race started");
                        step = "racing";
                        break;
                    // The count still runs from the Space press, as the step before changed only
                    // the name: P goes out once more than 30 frames have passed since then and the
                    // race's screen is active.
                    case "racing" when gui.guiActiveState == UIState.InGame && waited > 30:
                        Xdotool.Run("key", "p");
                        (step, waited) = ("paused?", 0);
                        break;
                    case "paused?" when Pause.IsPaused && waited > 5:
                        log.Add("paused");
                        FrameCapture.Request("pause");
                        (step, waited) = ("resume", 0);
                        break;
                    // Resuming waits until the sixth frame after the request, so the picture is
                    // taken while the game is still paused.
                    case "resume" when waited > 5:
                        Xdotool.Run("key", "p");
                        (step, waited) = ("resumed?", 0);
                        break;
                    case "resumed?" when !Pause.IsPaused:
                        log.Add("resumed");
                        // The race is ended by a direct call, which brings up the failure panel
                        // without depending on how the course is played.
                        race.Die();
                        step = "dying";
                        break;
                    case "dying" when gui.guiActiveState == UIState.FailLevel:
                        (step, waited) = ("panel", 0);
                        break;
                    case "panel" when waited > 40:
                        Xdotool.Run("key", "Return");
                        (step, waited) = ("dismissed?", 0);
                        break;
                    // The saved count of losses is the sign that Enter pressed the panel's button.
                    case "dismissed?" when host.Prefs.GetInt("lose_count") == 1:
                        log.Add("dismissed");
                        step = "hint";
                        break;
                    case "hint" when gui.guiActiveState == UIState.MainMenu:
                        (step, waited) = ("shot", 0);
                        break;
                    // Equality makes the request once, as the count passes 40 a single time;
                    // quitting at 45 leaves frames in between for the picture to be taken.
                    case "shot" when waited == 40:
                        FrameCapture.Request("keyhint");
                        break;
                    case "shot" when waited == 45:
                        AppFlags.QuitRequested = true;
                        break;
                }
            };
            status = host.Run();
        }

        Assert.Equal(0, status);
        Assert.Equal(["race started", "paused", "resumed", "dismissed"], log);
        var (w, h, pause) = PngCodec.Decode(File.ReadAllBytes(Path.Combine(shots, "pause.png")));
        Assert.Equal((450, 975), (w, h));
        // Dimmed around the menu: the top band, over the sky and the course, is dark.
        Assert.True(MeanBrightness(pause, w, 0, 0, w, 120) < 110, "the paused picture is not dimmed");
        Assert.True(File.Exists(Path.Combine(shots, "keyhint.png")), "no picture of the menu's hint");
    }

    /// <summary>
    /// Averages the three colour channels over a rectangle whose right and bottom edges are
    /// excluded, giving 0 to 255. The rectangle must not be empty, or the result is not a number.
    /// </summary>
    static double MeanBrightness(byte[] rgba, int width, int x0, int y0, int x1, int y1)
    {
        double sum = 0;
        var n = 0;
        for (var y = y0; y < y1; y++)
        for (var x = x0; x < x1; x++)
        {
            // Four bytes a pixel, row by row: at width 450, x 2 and y 1 start at byte (450 + 2) *
            // 4 = 1808.
            var i = (y * width + x) * 4;
            sum += (rgba[i] + rgba[i + 1] + rgba[i + 2]) / 3.0;
            n++;
        }
        return sum / n;
    }
}
