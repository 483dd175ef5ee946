namespace Engine;

/// <summary>
/// The text the keyboard typed in one frame (after its layout and shift, as the window system gives it) and the
/// presses of the backspace key, for a field the player writes in. The host hands them in before each frame;
/// they hold for that frame only.
/// </summary>
public static class TextInput
{
    internal sealed class State { public string Typed = ""; public int Backspaces; public bool Capturing; }
    static State S => Of(EngineContext.Current);

    /// <summary>The typing of the run <paramref name="context"/>.</summary>
    internal static State Of(EngineContext context) => context.Singleton(() => new State());

    /// <summary>The characters typed this frame, in order; empty in most frames.</summary>
    public static string Typed => S.Typed;
    /// <summary>How often backspace went down (or repeated) this frame.</summary>
    public static int Backspaces => S.Backspaces;

    /// <summary>A field is taking the typing: the keys that act on their own (mute) leave the letters to it.</summary>
    public static bool Capturing { get => S.Capturing; set => S.Capturing = value; }

    /// <summary>The host's part: what the keyboard typed since the last frame, for its run <paramref name="context"/>.</summary>
    public static void SetFrame(EngineContext context, string typed, int backspaces)
    {
        var s = Of(context);
        s.Typed = typed;
        s.Backspaces = backspaces;
    }
}
