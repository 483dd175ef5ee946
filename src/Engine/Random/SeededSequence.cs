namespace Engine;

/// <summary>
/// The sequence a <see cref="System.Random"/> made with a seed draws (the runtime's seeded generator, a subtractive one),
/// in a generator that can start over from another seed without a new object: an effect used again draws the very
/// particles a new one would, and allocates nothing.
/// </summary>
internal sealed class SeededSequence
{
    const int Seed0 = 161803398;
    readonly int[] _state = new int[56];
    int _next, _nextP;

    public SeededSequence(int seed) => Reseed(seed);

    public void Reseed(int seed)
    {
        var s = _state;
        var subtraction = seed == int.MinValue ? int.MaxValue : Math.Abs(seed);
        var mj = Seed0 - subtraction;
        s[55] = mj;
        var mk = 1;
        var ii = 0;
        for (var i = 1; i < 55; i++)
        {
            if ((ii += 21) >= 55) ii -= 55;
            s[ii] = mk;
            mk = mj - mk;
            if (mk < 0) mk += int.MaxValue;
            mj = s[ii];
        }
        for (var k = 1; k < 5; k++)
            for (var i = 1; i < 56; i++)
            {
                var n = i + 30;
                if (n >= 55) n -= 55;
                s[i] -= s[1 + n];
                if (s[i] < 0) s[i] += int.MaxValue;
            }
        _next = 0;
        _nextP = 21;
    }

    int InternalSample()
    {
        var next = _next;
        if (++next >= 56) next = 1;
        var nextP = _nextP;
        if (++nextP >= 56) nextP = 1;
        var value = _state[next] - _state[nextP];
        if (value == int.MaxValue) value--;
        if (value < 0) value += int.MaxValue;
        _state[next] = value;
        _next = next;
        _nextP = nextP;
        return value;
    }

    double Sample() => InternalSample() * (1.0 / int.MaxValue);

    double SampleForLargeRange()
    {
        var result = InternalSample();
        if (InternalSample() % 2 == 0) result = -result;
        double d = result;
        d += int.MaxValue - 1;
        d /= 2.0 * int.MaxValue - 1;
        return d;
    }

    /// <summary>As <see cref="System.Random.Next(int)"/>.</summary>
    public int Next(int maxValue) => (int)(Sample() * maxValue);

    /// <summary>As <see cref="System.Random.Next(int, int)"/>.</summary>
    public int Next(int minValue, int maxValue)
    {
        var range = (long)maxValue - minValue;
        return range <= int.MaxValue
            ? (int)(Sample() * range) + minValue
            : (int)((long)(SampleForLargeRange() * range) + minValue);
    }

    /// <summary>As <see cref="System.Random.NextSingle"/>.</summary>
    public float NextSingle()
    {
        while (true)
        {
            var f = (float)Sample();
            if (f < 1.0f) return f;
        }
    }
}
