/// <summary>
/// Window tests of both test projects share one display and run in two processes at once; they take turns
/// through a lock file so that no two windows open together.
/// </summary>
static class DisplayLock
{
    static readonly string LockPath = Path.Combine(Path.GetTempPath(), "skydash-display.lock");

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
