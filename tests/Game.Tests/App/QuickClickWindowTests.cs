/*
 * Plays a short session with real clicks and key taps, sent from inside the callback that runs
 * before each frame. A step name says what the session waits for, and the callback moves it on
 * when the game's state shows that the input arrived. Several steps give up after 30 frames, log
 * the reason and quit, so a lost click shows up in the log comparison. The frame counters are
 * shared with the test, which uses them at the end to tell how soon Enter closed the game.
 */
using System.Diagnostics;
using Engine;
using Raylib_cs;
using UI;

/// <summary>
/// Real quick clicks and quick keys in a window (Escape asks "Quit?", Down moves the focus from Stay to Quit, Enter presses it): each is sent while the game waits, so its press and its release
/// both reach the window between two frames, as a touchpad tap does.
/// </summary>
[Collection("Host")]
public sealed class QuickClickWindowTests
{
    [SkippableFact]
    public void Quick_clicks_start_a_race_and_press_a_result_button_and_quick_keys_ask_and_quit()
    {
        using var display = DisplayLock.TakeOrSkip();
        Xdotool.SkipIfMissing();
        using var dir = new TempDir();
        var options = new HostOptions { Seed = 2, DataDir = dir.Path, Log = TextWriter.Null };
        options.GameAssemblies.Add(typeof(GUIManager).Assembly);
        options.Muted = true;
        var log = new List<string>();
        // Counts all callbacks, including those before the scene's objects are found, so that
        // differences between two readings are true frame distances.
        var frames = 0;
        var step = "menu";
        // Frames waited in the current step, except at the end: there it holds the frame number at
        // which Enter was sent.
        var waited = 0;
        int status;
        {
            using var host = new WindowHost(options, new WindowOptions { Frames = 1200, FrameTime = 1f / 60f });
            host.BeforeFrame += () =>
            {
                frames++;
                var gui = SceneObject.FindWithTag("GUIManager")?.GetComponent<GUIManager>();
                var race = SceneObject.FindWithTag("SceneManager")?.GetComponent<SceneManager>();
                if (gui == null || race == null) return;
                switch (step)
                {
                    case "menu" when gui.guiActiveState == UIState.MainMenu:
                        ClickAt(new(Screen.Width / 2f, Screen.Height * 0.3f));
                        (step, waited) = ("started?", 0);
                        break;
                    // On giving up, the step becomes "done", which no case handles, so nothing
                    // more is sent while the game quits.
                    case "started?":
                        if (race.state == SceneState.InGame) { log.Add("race started"); step = "racing"; }
                        else if (++waited > 30) { log.Add("no race after the click"); step = "done"; AppFlags.QuitRequested = true; }
                        break;
                    case "racing" when gui.guiActiveState == UIState.InGame:
                        race.Die();
                        step = "dying";
                        break;
                    case "dying" when gui.guiActiveState == UIState.FailLevel:
                        (step, waited) = ("panel", 0);
                        break;
                    // The count goes up only while this step is current, because the condition is
                    // evaluated after the name has matched. It equals 150 once, 2.5 seconds of
                    // game time after the panel became active.
                    case "panel" when ++waited == 150: // both buttons are in
                        // The button's place is read from the live layout, so the click follows it
                        // if the panel is rearranged.
                        var rect = gui.Transform.Find("LevelFailedSection")!.Find("ButtonNormal")!.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
                        ClickAt(new(rect.X + rect.Width / 2, rect.Y + rect.Height / 2));
                        (step, waited) = ("dismissed?", 0);
                        break;
                    case "dismissed?":
                        if (host.Prefs.GetInt("lose_count") == 1) { log.Add("panel dismissed"); step = "quit"; }
                        else if (++waited > 30) { log.Add("the panel stayed"); step = "done"; AppFlags.QuitRequested = true; }
                        break;
                    case "quit" when gui.guiActiveState == UIState.MainMenu:
                        Xdotool.Run("key", "Escape");
                        (step, waited) = ("asked?", 0);
                        break;
                    case "asked?":
                        if (SceneObject.FindWithTag("GUIManager")!.Scene.FindComponent<PauseMenu>()!.AsksToQuit)
                        {
                            log.Add("quit asked");
                            // The focus starts on Stay: a quick Down takes it to Quit, and a quick Enter presses that.
                            Xdotool.Run("key", "Down");
                            (step, waited) = ("down", 0);
                        }
                        else if (++waited > 30) { log.Add("Escape asked nothing"); step = "done"; AppFlags.QuitRequested = true; }
                        break;
                    // Enter waits five frames, so the game has handled Down and moved the focus
                    // before the press.
                    case "down" when ++waited == 5:
                        Xdotool.Run("key", "Return");
                        (step, waited) = ("quitting", frames);
                        break;
                }
            };
            status = host.Run();
        }

        Assert.Equal(0, status);
        Assert.Equal(["race started", "panel dismissed", "quit asked"], log);
        // The log has no entry for Down or Enter, so the step's name is the proof that both were
        // sent.
        Assert.Equal("quitting", step);
        // The counter stops when the run ends, so a small difference means that Enter ended it; a
        // run that went on to the frame limit would normally show a far larger one.
        Assert.True(frames - waited < 10, $"Enter quit {frames - waited} frames after it was pressed");
    }

    /// <summary>Moves the pointer to a screen point (origin bottom left) and clicks there, the game waiting meanwhile.</summary>
    static void ClickAt(System.Numerics.Vector2 screenPoint)
    {
        // The picture may have bars around it in the window, so the point is scaled into the
        // fitted rectangle and shifted by its corner.
        var fit = Letterbox.Fit(Screen.RenderWidth, Screen.RenderHeight, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var x = fit.X + screenPoint.X / Screen.Width * fit.Width;
        // Window coordinates grow downwards, hence the flip: with a fit of height 975 at y 0, a
        // point 0.3 of the way up lands at 0.7 * 975 = 682.5, cut to 682.
        var y = fit.Y + (1 - screenPoint.Y / Screen.Height) * fit.Height;
        // The pointer has to be in place first, as xdotool clicks wherever it is.
        Raylib.SetMousePosition((int)x, (int)y);
        Xdotool.Run("click", "1");
    }
}
