namespace Engine;

/// <summary>
/// Keeps frames to a target rate without drifting: each frame is due one period after the last one was due,
/// and a frame that comes late moves the schedule instead of racing to catch up.
/// </summary>
internal sealed class FramePacer
{
    double _due = double.NaN;

    /// <summary>Seconds to wait at <paramref name="now"/> (seconds) before presenting the next frame; 0 when unpaced.</summary>
    public double Wait(double now, int targetFrameRate)
    {
        if (targetFrameRate <= 0) { _due = double.NaN; return 0; }
        var period = 1.0 / targetFrameRate;
        _due = double.IsNaN(_due) || now - _due > period ? now + period : _due + period;
        return Math.Max(0, _due - now);
    }
}
