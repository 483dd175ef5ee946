namespace Engine;

/// <summary>
/// Which bodies and colliders a world holds, and which collider pairs are told to ignore each other. What is
/// listed here is not yet in the simulation: <see cref="BodySync"/> takes the list in at each step.
/// </summary>
internal sealed class PhysicsMembership
{
    readonly HashSet<long> _ignored = new();

    public List<RigidBody> Bodies { get; } = new();
    public List<Collider> Colliders { get; } = new();

    /// <summary>Something came, went or was told to ignore a pair since the simulation last took the list in.</summary>
    public bool Dirty;

    public bool IsEmpty => Bodies.Count == 0 && Colliders.Count == 0;

    public bool Add(RigidBody body, PhysicsWorld world)
    {
        if (body.World == world) return false;
        body.World = world;
        Bodies.Add(body);
        Dirty = true;
        return true;
    }

    public void Remove(RigidBody body)
    {
        Bodies.Remove(body);
        body.World = null;
        Dirty = true;
    }

    public bool Add(Collider collider, PhysicsWorld world)
    {
        if (collider.World == world) return false;
        collider.World = world;
        Colliders.Add(collider);
        Dirty = true;
        return true;
    }

    public void Remove(Collider collider)
    {
        Colliders.Remove(collider);
        collider.World = null;
        if (_ignored.Count == 0) return;
        var id = collider.Id;
        _ignored.RemoveWhere(key => (int)(key >> 32) == id || (int)key == id);
    }

    /// <summary>One key for a pair whichever way round it is given; the smaller id in the high half.</summary>
    public static long PairKey(Collider a, Collider b)
    {
        var (lo, hi) = a.Id < b.Id ? (a.Id, b.Id) : (b.Id, a.Id);
        return ((long)lo << 32) | (uint)hi;
    }

    public bool IsIgnored(Collider a, Collider b) => _ignored.Count > 0 && _ignored.Contains(PairKey(a, b));

    public void Ignore(Collider a, Collider b, bool ignore)
    {
        var key = PairKey(a, b);
        if (!ignore) { _ignored.Remove(key); return; }
        if (!_ignored.Add(key)) return;
        // Their contacts stop pushing from the next step on, not only new ones.
        a.DropContacts = true;
        b.DropContacts = true;
        Dirty = true;
    }
}
