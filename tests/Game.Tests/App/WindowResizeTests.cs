using System.Numerics;
using Engine;
using Raylib_cs;

/// <summary>
/// Mid-race the window is squeezed to a sliver, stretched past the phone's size, put back, minimised and restored;
/// the minimise pauses the race, the player resumes it, the game plays on and the picture afterwards is the race as it
/// should look at its own size. The display gets a window manager for this: a bare one never minimises a window.
/// </summary>
[Collection("Host")]
public sealed class WindowResizeTests
{
    /// <summary>A finger pressed below the middle of the screen and held, dragged up: the runner runs straight on.</summary>
    sealed class StraightFinger : IPointerDriver
    {
        public bool Down;

        public void Drive(ref Vector2 position, ref bool held)
        {
            var anchor = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.25f);
            position = Down ? anchor + new Vector2(0, Screen.Height * 0.06f) : anchor;
            held = Down;
        }
    }

    [SkippableFact]
    public void Resizing_and_minimising_mid_race_pauses_it_once_and_leaves_the_picture_right()
    {
        using var display = DisplayLock.TakeOrSkip();
        using var wm = WindowManager.Start();
        using var dir = new TempDir("save");
        var shot = Path.Combine(dir.Path, "after.png");
        var options = new HostOptions { Seed = 4, DataDir = dir.Path, Log = TextWriter.Null, Muted = true };
        options.GameAssemblies.Add(typeof(UI.GUIManager).Assembly);
        var finger = new StraightFinger();
        int frame = 0, raceFrames = 0, slept = 0, awake = 0, unpausedFor = 0, minimisedAt = 0;
        bool pausedOnWaking = false, runningAfterResume = false, awayNotedAsleep = false;
        double? resumedAt = null;
        var sizes = new List<(int, int)>();
        using var host = new WindowHost(options, new WindowOptions { Frames = 3000, ScreenshotPath = shot, FrameTime = 1f / 60f });
        host.WhileAsleep += () =>
        {
            // The minimised window sleeps without frames, and has told the game its window is away (whatever the
            // focus does: the race pauses for the minimise alone); it is brought back from here.
            if (slept == 0) awayNotedAsleep = host.Context.PauseState.WindowAway;
            if (++slept == 3) Raylib.RestoreWindow();
        };
        // The window manager gives the focus to the window under the pointer, and keys reach the game only while its
        // window has the focus: point at the window and give it the focus, as a player clicking on it would.
        void Focus()
        {
            Raylib.SetMousePosition(Raylib.GetScreenWidth() / 2, Raylib.GetScreenHeight() / 2);
            foreach (var window in Xdotool.Run("search", "--pid", Environment.ProcessId.ToString()).Split('\n', StringSplitOptions.RemoveEmptyEntries))
                Xdotool.Run("windowfocus", window);
        }
        host.BeforeFrame += () =>
        {
            frame++;
            if (frame == 90) Input.Driver = finger;
            if (frame == 100) finger.Down = true;
            var race = SceneObject.FindWithTag("SceneManager")?.GetComponent<SceneManager>();
            if (race?.state != SceneState.InGame && raceFrames == 0) return;
            raceFrames++;
            if (slept > 0) awake++;
            switch (raceFrames)
            {
                case 30: Raylib.SetWindowSize(40, 80); break;
                case 45: Raylib.SetWindowSize(1200, 1000); break;
                case 60: Raylib.SetWindowSize(450, 975); break;
                case 62: Focus(); break;
            }
            if (raceFrames > 62 && minimisedAt == 0)
            {
                // Whatever pause the resizes brought (the sliver left the pointer behind) is resumed; once the race
                // has run unpaused for a moment, the window is minimised.
                unpausedFor = Pause.IsPaused ? 0 : unpausedFor + 1;
                if (Pause.IsPaused && raceFrames % 10 == 0) host.PressKey(Key.P);
                if (raceFrames >= 75 && unpausedFor >= 5)
                {
                    minimisedAt = raceFrames;
                    Raylib.MinimizeWindow();
                    // A loop that waits for the window instead of sleeping beside it would wait here for ever:
                    // bring the window back from outside after a while, so that the test fails instead of hanging.
                    Task.Run(async () =>
                    {
                        await Task.Delay(TimeSpan.FromSeconds(10));
                        if (slept < 3)
                            foreach (var window in Xdotool.Run("search", "--pid", Environment.ProcessId.ToString()).Split('\n', StringSplitOptions.RemoveEmptyEntries))
                                Xdotool.Run("windowmap", window);
                    });
                }
            }
            // The game pauses itself in the first frame after it wakes; the player comes back to the window and
            // resumes with P a moment later.
            if (awake == 3) pausedOnWaking = Pause.IsPaused;
            if (awake == 10) Focus();
            if (awake >= 20 && resumedAt == null)
            {
                if (!Pause.IsPaused) resumedAt = Time.GameTime;
                else if (awake % 10 == 0) host.PressKey(Key.P);
            }
            if (resumedAt is { } t && Time.GameTime > t + 0.5)
            {
                runningAfterResume = !Pause.IsPaused && race?.state == SceneState.InGame;
                AppFlags.QuitRequested = true;
            }
            if (raceFrames > 900) AppFlags.QuitRequested = true;
            sizes.Add((Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        };
        Assert.Equal(0, host.Run());

        Assert.True(minimisedAt > 0, $"the race was never running unpaused after the resizes to minimise it ({raceFrames} frames)");
        Assert.Contains(sizes, s => s.Item1 < 100);
        Assert.Contains(sizes, s => s.Item1 > 1000);
        Assert.True(slept >= 3, $"the window never went to sleep minimised ({slept} sleeps)");
        Assert.True(awayNotedAsleep, "the minimised window did not tell the game it was away");
        Assert.True(pausedOnWaking, "the race was not paused when the window came back");
        Assert.True(runningAfterResume, "the race did not run on after P resumed it");

        var (width, height, rgba) = PngCodec.Decode(File.ReadAllBytes(shot));
        Assert.Equal((450, 975), (width, height));
        // The coin counter is back at the top right at its own size, the course fills the picture.
        var gold = 0;
        var colours = new HashSet<int>();
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
        {
            var i = (y * width + x) * 4;
            colours.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
            if (x >= 250 && x < 340 && y < 90 && rgba[i] > 225 && rgba[i + 1] is > 150 and < 225 && rgba[i + 2] < 90) gold++;
        }
        Assert.True(gold > 600, "no coin counter at the top right after the resizes");
        Assert.True(colours.Count > 200, "the picture is nearly flat");
        var black = 0;
        for (var i = 0; i < rgba.Length; i += 4) if (rgba[i] < 8 && rgba[i + 1] < 8 && rgba[i + 2] < 8) black++;
        Assert.True(black < rgba.Length / 4 / 20, "bars or an empty frame after the resizes");
    }
}
