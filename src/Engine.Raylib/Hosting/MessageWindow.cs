using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine;

/// <summary>
/// A small window that says one thing and waits for OK (a click on it, Enter, Escape, Space, the pad's A or B, or
/// closing the window): how the game tells a player who started it from the desktop why it cannot start, when
/// nothing shows its standard error. It draws with raylib's own font, so it needs no content. Left alone it closes
/// itself after <see cref="CloseAfter"/>, so a run nobody watches (a display but no one at it) never waits on it.
/// </summary>
public static class MessageWindow
{
    const int Width = 560, Pad = 24, TextSize = 20, ButtonWidth = 120, ButtonHeight = 44;

    /// <summary>How long the window waits for OK before it closes by itself.</summary>
    public static readonly TimeSpan CloseAfter = TimeSpan.FromMinutes(1);

    /// <summary>
    /// Shows <paramref name="message"/> under <paramref name="title"/> until it is dismissed or <paramref name="closeAfter"/>
    /// (<see cref="CloseAfter"/> unless given) has gone by; false when no window could open. Given a
    /// <paramref name="windowClass"/> (the app's, which its desktop entry names), a dock shows the window under the
    /// app's entry and icon.
    /// </summary>
    public static bool Show(string title, string message, TimeSpan? closeAfter = null, string? windowClass = null)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return false;
        if (Raylib.IsWindowReady()) return false; // the game's own window is still up: it is not ours to replace
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        var lines = Wrap(message, (Width - 2 * Pad) / (TextSize * 0.55f));
        var height = Pad * 3 + lines.Count * (TextSize + 6) + ButtonHeight;
        Raylib.SetConfigFlags(0);
        // The window system names the class after the title the window opens with; the title follows.
        var opening = string.IsNullOrEmpty(windowClass) ? title : windowClass;
        // As the game's window does: the display is asked first (a virtual one turns connections away for a moment
        // after its last client left, as the game's own window just did) and held until raylib's window is open, so
        // raylib never carries on from a refused connection into a crash.
        try
        {
            using (DisplayProbe.Open()) Raylib.InitWindow(Width, height, opening);
        }
        catch (NoDisplayException) { return false; }
        if (!Raylib.IsWindowReady()) return false;
        if (opening != title) Raylib.SetWindowTitle(title);
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(30);
            // A quick click or key tap can come and go between two frames, where raylib's sampled states miss it: the
            // clicks are counted as they arrive, and the keys read from raylib's queue of presses.
            MouseButtonEvents.Install(TextWriter.Null, "");
            var button = new Rectangle((Width - ButtonWidth) / 2f, height - Pad - ButtonHeight, ButtonWidth, ButtonHeight);
            var until = Raylib.GetTime() + (closeAfter ?? CloseAfter).TotalSeconds;
            while (!Raylib.WindowShouldClose() && Raylib.GetTime() < until)
            {
                var over = Raylib.CheckCollisionPointRec(Raylib.GetMousePosition(), button);
                var released = MouseButtonEvents.Take().Releases > 0 || Raylib.IsMouseButtonReleased(MouseButton.Left);
                var keyed = OkKeyPressed(); // drained every frame, so an old press never closes a later window
                if ((over && released) || keyed
                    || Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceDown) || Raylib.IsGamepadButtonPressed(0, GamepadButton.RightFaceRight))
                    break;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new RColor(30, 42, 74, 255));
                for (var i = 0; i < lines.Count; i++) Text(lines[i], Pad, Pad + i * (TextSize + 6));
                Raylib.DrawRectangleRec(button, over ? new RColor(60, 200, 90, 255) : new RColor(40, 170, 70, 255));
                Raylib.DrawRectangleLinesEx(button, 3, new RColor(255, 225, 77, 255)); // focused: Enter presses it
                Text("OK", (int)(button.X + (button.Width - Measure("OK")) / 2), (int)(button.Y + (button.Height - TextSize) / 2));
                Raylib.EndDrawing();
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return true;
    }

    /// <summary>Enter, Space or Escape pressed since the last frame, however briefly (every press queued is read).</summary>
    static bool OkKeyPressed()
    {
        var ok = false;
        for (var key = (KeyboardKey)Raylib.GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)Raylib.GetKeyPressed())
            ok |= key is KeyboardKey.Enter or KeyboardKey.KpEnter or KeyboardKey.Space or KeyboardKey.Escape;
        return ok;
    }

    static unsafe void Text(string text, int x, int y)
    {
        using var utf8 = text.ToUtf8Buffer();
        Raylib.DrawText(utf8.AsPointer(), x, y, TextSize, RColor.White);
    }

    static unsafe int Measure(string text)
    {
        using var utf8 = text.ToUtf8Buffer();
        return Raylib.MeasureText(utf8.AsPointer(), TextSize);
    }

    /// <summary>Words into lines of at most <paramref name="perLine"/> characters (a longer word stands alone).</summary>
    internal static List<string> Wrap(string text, float perLine)
    {
        var lines = new List<string>();
        var most = Math.Max(8, (int)perLine);
        foreach (var paragraph in text.Replace("\r", "").Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (line.Length > 0 && line.Length + 1 + word.Length > most) { lines.Add(line); line = ""; }
                line = line.Length == 0 ? word : line + " " + word;
            }
            lines.Add(line);
        }
        return lines;
    }
}
