using System.Diagnostics;
using System.Globalization;

namespace Engine;

/// <summary>
/// What the F3 overlay shows, gathered every frame whether or not it is shown: frames a second, the milliseconds
/// a frame's own work takes (input to present, without the wait for the next), the draws, and the bytes the
/// main thread allocated in the frame. Figures are over the last half second and their text is made only then,
/// so watching them adds nothing to the frames they measure.
/// </summary>
public sealed class FrameStats
{
    public const double Window = 0.5;

    long _started, _allocatedAtStart;
    double _windowStart = double.NaN;
    int _frames;
    double _workSum;
    long _allocatedSum, _allocatedMost;
    int _draws;

    public double FramesPerSecond { get; private set; }
    public double FrameMilliseconds { get; private set; }
    public int Draws => _draws;
    public long BytesPerFrame { get; private set; }
    public long MostBytesInAFrame { get; private set; }
    /// <summary>The overlay's lines, remade once a window.</summary>
    public string Text { get; private set; } = "";

    public void FrameStarted()
    {
        _started = Stopwatch.GetTimestamp();
        _allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <param name="draws">The frame's draw calls.</param>
    /// <param name="now">Real seconds, the clock the frames a second are counted on.</param>
    public void FrameEnded(int draws, double now)
    {
        var allocated = GC.GetAllocatedBytesForCurrentThread() - _allocatedAtStart;
        // The first frame starts the clock; frames count from the next.
        if (double.IsNaN(_windowStart)) { _windowStart = now; return; }
        _workSum += Stopwatch.GetElapsedTime(_started).TotalMilliseconds;
        _allocatedSum += allocated;
        _allocatedMost = Math.Max(_allocatedMost, allocated);
        _draws = draws;
        _frames++;
        if (now - _windowStart < Window) return;

        FramesPerSecond = _frames / (now - _windowStart);
        FrameMilliseconds = _workSum / _frames;
        BytesPerFrame = _allocatedSum / _frames;
        MostBytesInAFrame = _allocatedMost;
        Text = string.Create(CultureInfo.InvariantCulture,
            $"{FramesPerSecond:F0} fps   frame {FrameMilliseconds:F1} ms\n{Draws} draws\n{BytesPerFrame} B a frame (most {MostBytesInAFrame} B)");
        _windowStart = now;
        _frames = 0;
        _workSum = 0;
        _allocatedSum = _allocatedMost = 0;
    }
}
