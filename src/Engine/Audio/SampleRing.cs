namespace Engine;

/// <summary>
/// The hand-over between the mixer on the main thread and the audio device's thread: a locked ring of
/// mixed samples. A read that finds too few pads with silence; running dry after being fed counts as one
/// underrun (a ring that was never fed, or a long stall, counts once, not on every read).
/// </summary>
public sealed class SampleRing(int capacity)
{
    readonly float[] _data = new float[capacity];
    readonly object _lock = new();
    int _read, _count, _underruns, _largestRead;
    bool _fed;

    public int Capacity => _data.Length;
    public int Count { get { lock (_lock) return _count; } }
    public int Underruns { get { lock (_lock) return _underruns; } }
    /// <summary>The most the device has asked for at once.</summary>
    public int LargestRead { get { lock (_lock) return _largestRead; } }

    public void Write(ReadOnlySpan<float> samples)
    {
        lock (_lock)
        {
            var n = Math.Min(samples.Length, _data.Length - _count);
            var write = (_read + _count) % _data.Length;
            var first = Math.Min(n, _data.Length - write);
            samples[..first].CopyTo(_data.AsSpan(write));
            samples[first..n].CopyTo(_data);
            _count += n;
            if (n > 0) _fed = true;
        }
    }

    /// <summary>Drops the oldest queued samples.</summary>
    public void Discard(int samples)
    {
        lock (_lock)
        {
            var n = Math.Clamp(samples, 0, _count);
            _read = (_read + n) % _data.Length;
            _count -= n;
        }
    }

    public void Read(Span<float> output)
    {
        lock (_lock)
        {
            _largestRead = Math.Max(_largestRead, output.Length);
            var n = Math.Min(output.Length, _count);
            var first = Math.Min(n, _data.Length - _read);
            _data.AsSpan(_read, first).CopyTo(output);
            _data.AsSpan(0, n - first).CopyTo(output[first..]);
            _read = (_read + n) % _data.Length;
            _count -= n;
            if (n < output.Length)
            {
                output[n..].Clear();
                if (_fed) _underruns++;
                _fed = false;
            }
        }
    }
}
