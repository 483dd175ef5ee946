using System.Diagnostics;

namespace Engine;

/// <summary>
/// How long the start took, phase by phase, counted from the start of the process: one line a phase on the log
/// once an app turns it on (the first-frame benchmark asks for it). Off, a mark costs nothing. The process starts
/// once, so this is the process's, not a run's.
/// </summary>
public static class StartPhases
{
    static TextWriter? _log;
    static string _prefix = "";
    static DateTime _start;
    static double _last;

    public static void Enable(TextWriter log, string prefix)
    {
        _start = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        _prefix = prefix;
        _log = log;
    }

    /// <summary>Notes that <paramref name="phase"/> is over (a phase in brackets ran on another thread meanwhile).</summary>
    public static void Mark(string phase)
    {
        var log = _log;
        if (log == null) return;
        var ms = (DateTime.UtcNow - _start).TotalMilliseconds;
        lock (log) log.WriteLine(LogLine.Of(_prefix, $"start phase {ms,5:F0} ms (+{ms - _last,4:F0}) {phase}"));
        _last = ms;
    }
}
