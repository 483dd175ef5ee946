using System.Numerics;

namespace Engine;

/// <summary>
/// Notices that a transform's world placement may have moved by comparing the local values up its
/// parent chain with those seen last time: far cheaper than recomputing the world pose of every
/// static collider each step.
/// </summary>
internal sealed class PoseWatch
{
    Transform[] _chain = new Transform[4];
    Vector3[] _positions = new Vector3[4];
    Quaternion[] _rotations = new Quaternion[4];
    Vector3[] _scales = new Vector3[4];
    int _count = -1;

    public bool Changed(Transform transform)
    {
        var i = 0;
        for (var t = transform; t != null; t = t.Parent, i++)
            if (Differs(t, i)) return true;
        return i != _count;
    }

    /// <summary>The same, and whether the whole chain is active, in one walk.</summary>
    public bool Changed(Transform transform, out bool active)
    {
        var changed = false;
        active = true;
        var i = 0;
        for (var t = transform; t != null; t = t.Parent, i++)
        {
            active &= t.SceneObject.ActiveSelf;
            changed = changed || Differs(t, i);
        }
        return changed || i != _count;
    }

    bool Differs(Transform t, int i) =>
        i >= _count || !ReferenceEquals(_chain[i], t) || t.LocalPosition != _positions[i]
        || t.LocalRotation != _rotations[i] || t.LocalScale != _scales[i];

    /// <summary>Forgets what it saw, as a new watch knows nothing.</summary>
    public void Reset()
    {
        Array.Clear(_chain);
        Array.Clear(_positions);
        Array.Clear(_rotations);
        Array.Clear(_scales);
        _count = -1;
    }

    public void Capture(Transform transform)
    {
        var i = 0;
        for (var t = transform; t != null; t = t.Parent, i++)
        {
            if (i == _chain.Length)
            {
                Array.Resize(ref _chain, i * 2);
                Array.Resize(ref _positions, i * 2);
                Array.Resize(ref _rotations, i * 2);
                Array.Resize(ref _scales, i * 2);
            }
            _chain[i] = t;
            _positions[i] = t.LocalPosition;
            _rotations[i] = t.LocalRotation;
            _scales[i] = t.LocalScale;
        }
        _count = i;
    }
}
