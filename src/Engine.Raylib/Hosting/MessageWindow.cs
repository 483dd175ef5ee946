using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine;

/// <summary>
/// A small window that says one thing and waits for OK (a click on it, Enter, Escape, Space, the pad's A or B, or
/// closing the window): how the game tells a player who started it from the desktop why it cannot start, when
/// nothing shows its standard error. It draws with raylib's own font, so it needs no content.
/// </summary>
public static class MessageWindow
{
    const int Width = 560, Pad = 24, TextSize = 20, ButtonWidth = 120, ButtonHeight = 44;

    /// <summary>Shows <paramref name="message"/> under <paramref name="title"/> until it is dismissed; false when no window could open.</summary>
    public static bool Show(string title, string message)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return false;
        if (Raylib.IsWindowReady()) return false; // the game's own window is still up: it is not ours to replace
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        var lines = Wrap(message, (Width - 2 * Pad) / (TextSize * 0.55f));
        var height = Pad * 3 + lines.Count * (TextSize + 6) + ButtonHeight;
        Raylib.SetConfigFlags(0);
        Raylib.InitWindow(Width, height, title);
        if (!Raylib.IsWindowReady()) return false;
        try
        {
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetTargetFPS(30);
            var button = new Rectangle((Width - ButtonWidth) / 2f, height - Pad - ButtonHeight, ButtonWidth, ButtonHeight);
            while (!Raylib.WindowShouldClose())
            {
                var over = Raylib.CheckCollisionPointRec(Raylib.GetMousePosition(), button);
                if ((over && Raylib.IsMouseButtonReleased(MouseButton.Left)) || Raylib.IsKeyPressed(KeyboardKey.Enter)
                    || Raylib.IsKeyPressed(KeyboardKey.KpEnter) || Raylib.IsKeyPressed(KeyboardKey.Escape) || Raylib.IsKeyPressed(KeyboardKey.Space)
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
