using System.Reflection;
using Jitter2;
using Jitter2.Collision;

namespace Engine;

/// <summary>
/// Keeps the broad phase's table of candidate pairs no larger than the pairs in it need. Jitter2 holds them in an
/// open-addressed table of at least 16384 slots and walks every slot at every world step to find the pairs to test:
/// some 19 µs a world step even for a world of one body, a third of a race's whole frame. A race has a few dozen
/// candidate pairs, so after each step the table is rehashed into a small one when it is far too big (Jitter2's own
/// resize, which keeps every pair); when pairs pile up Jitter2 grows it again by itself. Which slot a pair sits in
/// changes nothing but the order the pairs are visited in, and the world solves in a fixed order of its own
/// (<see cref="SolveMode.Deterministic"/>) and the engine hears contacts and triggers sorted by pair.
/// </summary>
/// <remarks>
/// Jitter2 2.13 offers no setting for the table's size: the resize is reached by reflection, and if a later
/// version renames it the table is simply left as it is (slower, never wrong); a test notices.
/// </remarks>
internal sealed class PairTable
{
    /// <summary>The smallest table kept: a race has some 20 to 60 candidate pairs, and 256 slots scan in a fraction of a microsecond.</summary>
    public const int MinimumSlots = 256;

    readonly DynamicTree _tree;
    readonly Action<int>? _resize;

    public PairTable(World world)
    {
        _tree = world.DynamicTree;
        var set = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(_tree);
        var resize = set?.GetType().GetMethod("Resize", BindingFlags.Instance | BindingFlags.NonPublic, [typeof(int)]);
        if (set != null && resize != null) _resize = resize.CreateDelegate<Action<int>>(set);
    }

    /// <summary>Whether the table can be resized here (false only with a Jitter2 that hides it differently).</summary>
    public bool CanFit => _resize != null;

    /// <summary>The slots a table of <paramref name="count"/> pairs is given: a power of two, at most a quarter full.</summary>
    public static int SlotsFor(int count)
    {
        var slots = MinimumSlots;
        while (slots < 4 * count) slots *= 2;
        return slots;
    }

    /// <summary>
    /// After a step: rehashes the table into <see cref="SlotsFor"/> its pairs when it is more than twice that, but never
    /// below the largest table this world has needed. Jitter2 grows a table that gets half full to at least 16384 slots
    /// (128 KB) within the step, so shrinking it again after every crowded moment made the race allocate it over and
    /// over; a world keeps the size its busiest moment asked for, and after its first crowded seconds never grows again.
    /// </summary>
    public void Fit()
    {
        if (_resize == null) return;
        var (size, count) = _tree.HashSetInfo;
        // Grown by Jitter2 since our last resize: more than half of that table was taken during the step, so a table
        // that keeps that many pairs at most a quarter full is twice as large.
        if (_fitted > 0 && size > _fitted) _floor = Math.Max(_floor, 2 * _fitted);
        _floor = Math.Max(_floor, SlotsFor(count));
        if (size > 2 * _floor)
        {
            _resize(_floor);
            size = _floor;
        }
        _fitted = size;
    }

    /// <summary>The smallest table <see cref="Fit"/> shrinks to now: the largest this world has needed so far.</summary>
    public int Floor => _floor;

    int _floor = MinimumSlots, _fitted;
}
