using System.Numerics;

namespace Engine;

/// <summary>
/// Moves a transform along a Catmull-Rom curve from where it stands through the given points, at an even speed
/// along the curve (its length measured with <see cref="Resolution"/> samples between two points). A path that
/// ends where it starts is closed: the curve runs smoothly through the start, so restarting loops do not kink.
/// </summary>
public sealed class PathTween : TypedTween<PathTween>
{
    readonly Transform _transform;
    readonly Vector3[] _points;
    readonly bool _local;
    Vector3[] _nodes = [];
    float[] _distances = [];
    float _length;
    bool _closed;

    internal PathTween(TweenEngine.State engine, Transform transform, Vector3[] points, float duration, int resolution, bool local)
        : base(engine, duration, engine.DefaultEase)
    {
        ArgumentNullException.ThrowIfNull(points);
        _transform = transform;
        _points = (Vector3[])points.Clone();
        _local = local;
        Resolution = Math.Max(1, resolution);
        Target = transform;
    }

    public int Resolution { get; }
    /// <summary>The length of the curve; known once the tween has started.</summary>
    public float PathLength => _length;
    public bool IsClosed => _closed;

    private protected override void Begin()
    {
        var n = _points.Length + 1;
        _nodes = new Vector3[n];
        _nodes[0] = _local ? _transform.LocalPosition : _transform.Position;
        Array.Copy(_points, 0, _nodes, 1, _points.Length);
        _closed = n >= 3 && Vector3.DistanceSquared(_nodes[0], _nodes[n - 1]) < 1e-8f;

        var samples = (n - 1) * Resolution;
        _distances = new float[samples + 1];
        var previous = _nodes[0];
        for (var k = 1; k <= samples; k++)
        {
            var p = Curve((k - 1) / Resolution, (float)((k - 1) % Resolution + 1) / Resolution);
            _distances[k] = _distances[k - 1] + Vector3.Distance(previous, p);
            previous = p;
        }
        _length = _distances[samples];
    }

    private protected override void Render(float fraction, bool callbacks)
    {
        var p = PointAt(EaseOf(fraction));
        if (_local) _transform.LocalPosition = p;
        else _transform.Position = p;
    }

    /// <summary>The point at <paramref name="progress"/> (0..1) of the curve's length.</summary>
    internal Vector3 PointAt(float progress)
    {
        var segments = _nodes.Length - 1;
        if (segments <= 0 || _length <= 0f || progress <= 0f) return _nodes[0];
        if (progress >= 1f) return _nodes[^1];
        var s = progress * _length;
        int lo = 0, hi = _distances.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (_distances[mid] <= s) lo = mid; else hi = mid;
        }
        var span = _distances[lo + 1] - _distances[lo];
        var along = lo + (span > 0f ? (s - _distances[lo]) / span : 0f);
        var segment = Math.Min((int)(along / Resolution), segments - 1);
        return Curve(segment, along / Resolution - segment);
    }

    Vector3 Curve(int segment, float t)
    {
        var p0 = Node(segment - 1);
        var p1 = _nodes[segment];
        var p2 = _nodes[segment + 1];
        var p3 = Node(segment + 2);
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    Vector3 Node(int i)
    {
        var n = _nodes.Length;
        if (i >= 0 && i < n) return _nodes[i];
        if (_closed)
        {
            // The last node is the first again, so the loop has n − 1 distinct nodes.
            var m = n - 1;
            return _nodes[((i % m) + m) % m];
        }
        return i < 0 ? 2f * _nodes[0] - _nodes[1] : 2f * _nodes[n - 1] - _nodes[n - 2];
    }
}
