using Xunit;

/// <summary>
/// Window tests of both test projects share one display and run in two processes at once; they take turns
/// through a lock file so that no two windows open together on the same display. The lock is per display:
/// test runs under two different virtual displays never wait for each other.
/// </summary>
public static class DisplayLock
{
    static string LockPath
    {
        get
        {
            var display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
            var safe = new string(display.Select(c => char.IsAsciiLetterOrDigit(c) ? c : '_').ToArray());
            return Path.Combine(Path.GetTempPath(), $"skydash-display{safe}.lock");
        }
    }

    /// <summary>Skips the test without a display; otherwise waits for the display and holds it until disposed.</summary>
    public static IDisposable TakeOrSkip()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "needs a display (run under xvfb-run)");
        var deadline = DateTime.UtcNow.AddMinutes(15);
        while (true)
        {
            try { return new FileStream(LockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
            catch (IOException) when (DateTime.UtcNow < deadline) { Thread.Sleep(100); }
        }
    }
}
