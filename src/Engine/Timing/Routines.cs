/*
 * Steps coroutine-like enumerators from one shared list. Start runs a body at once up to its first
 * wait, and Update resumes it once that wait is over, both through Advance. Stopping only sets
 * IsDone; Update removes marked routines after its pass, so a stop from inside a body shifts no
 * indices.
 */
using System.Collections;

namespace Engine;

/// <summary>Resumes every running routine once a frame, after the timed calls.</summary>
public sealed class Routines
{
    readonly List<Routine> _running = new();

    internal Routine Start(Component owner, IEnumerator body)
    {
        var r = new Routine { Owner = owner };
        r.Stack.Push(body);
        _running.Add(r);
        Advance(r, owner.Context.TimeState.RealTime);
        return r;
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in _running)
            if (ReferenceEquals(r.Owner, owner)) r.IsDone = true;
    }

    public int Count => _running.Count;

    /// <summary>Resumes the routines <paramref name="dt"/> game seconds on, at <paramref name="realTime"/> of the clock.</summary>
    internal void Update(float dt, double realTime)
    {
        // Routines started by a body during this pass land past n and first resume in the next
        // Update.
        var n = _running.Count;
        for (var i = 0; i < n; i++)
        {
            var r = _running[i];
            if (r.IsDone) continue;
            if (r.Owner.IsDestroyed) { r.IsDone = true; continue; }
            // With dt 0.02 a wait of 0.05 goes 0.03, 0.01, −0.01 and ends on the third update; the
            // overshoot is dropped.
            if (r.WaitGame > 0) { r.WaitGame -= dt; if (r.WaitGame > 0) continue; }
            if (r.WaitRealUntil > 0) { if (realTime < r.WaitRealUntil) continue; r.WaitRealUntil = 0; }
            Advance(r, realTime);
        }
        _running.RemoveAll(static r => r.IsDone);
    }

    static void Advance(Routine r, double realTime)
    {
        while (r.Stack.Count > 0)
        {
            var top = r.Stack.Peek();
            // A finished nested enumerator hands back to its parent within the same call, costing
            // no frame.
            if (!top.MoveNext()) { r.Stack.Pop(); continue; }
            switch (top.Current)
            {
                case WaitSeconds w: r.WaitGame = w.Seconds; return;
                case WaitRealSeconds w: r.WaitRealUntil = realTime + w.Seconds; return;
                case IEnumerator nested: r.Stack.Push(nested); continue;
                // Null or any other value sets no wait, so the next Update resumes.
                default: return;
            }
        }
        r.IsDone = true;
    }

    internal void Clear() => _running.Clear();
}
