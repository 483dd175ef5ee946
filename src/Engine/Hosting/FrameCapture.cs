namespace Engine;

/// <summary>
/// Named pictures of the frame, asked for by the game at moments it knows (a screen settling) and written by
/// the window host as PNG files into <see cref="Directory"/> once that frame is drawn. Without a folder, or
/// in the headless host, requests are dropped.
/// </summary>
public static class FrameCapture
{
    /// <summary>One host's folder and requests.</summary>
    internal sealed class State
    {
        public readonly List<string> Pending = new();
        public string? Directory;
    }

    static State S => EngineContext.Current.CaptureState;
    static List<string> Pending => S.Pending;

    /// <summary>The folder the window host writes into; null takes no pictures.</summary>
    public static string? Directory { get => S.Directory; set => S.Directory = value; }

    public static bool Enabled => Directory != null;

    /// <summary>Writes this frame as <paramref name="name"/>.png once it is drawn.</summary>
    public static void Request(string name)
    {
        if (Directory != null && !Pending.Contains(name)) Pending.Add(name);
    }

    /// <summary>Adds the pictures asked for since the last call to <paramref name="paths"/>, as file paths; the host writes them.</summary>
    /// <remarks>Filling the host's own list keeps a frame without pictures free of garbage.</remarks>
    public static void TakePending(List<string> paths) => TakePending(S, paths);

    internal static void TakePending(State s, List<string> paths)
    {
        foreach (var n in s.Pending) paths.Add(Path.Combine(s.Directory!, n + ".png"));
        s.Pending.Clear();
    }
}
