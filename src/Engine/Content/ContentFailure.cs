namespace Engine;

/// <summary>
/// How the app words a content fault that stops the game: one line for standard error that names the file (and the
/// place in it), with exit status 3. Anything else is not a content fault and is not described here.
/// </summary>
public static class ContentFailure
{
    public const int ExitStatus = 3;

    /// <summary>The line to print for <paramref name="e"/>, led by <paramref name="logPrefix"/>, or null when it is not a content fault.</summary>
    public static string? Describe(Exception e, string logPrefix = "") => e switch
    {
        ContentException c => LogLine.Of(logPrefix, $"broken content: {FirstLine(c.Message)}"),
        FileNotFoundException f => LogLine.Of(logPrefix, $"missing content: {FirstLine(f.Message)}{(f.FileName != null ? $" ({f.FileName})" : "")}"),
        _ => null,
    };

    static string FirstLine(string s) { var i = s.IndexOf('\n'); return i < 0 ? s : s[..i].TrimEnd(); }
}
