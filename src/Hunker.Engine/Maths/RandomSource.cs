namespace Hunker.Engine.Maths;

/// <summary>
/// A seedable source of random numbers: the PCG32 generator (XSH-RR output, 64-bit state), written out
/// here so that a seed gives the same sequence on every platform and .NET version. Not thread-safe: each
/// runtime owns its instance and draws from the main thread. Allocates nothing.
/// </summary>
public sealed class RandomSource
{
    private const ulong Multiplier = 6364136223846793005UL;

    // PCG's reference stream selector; the increment must be odd.
    private const ulong Stream = 54UL;
    private const ulong Increment = (Stream << 1) | 1UL;

    // Largest 24-bit value: the float draws map 0..MaxUnitStep onto [0, 1] with both ends included.
    private const uint MaxUnitStep = (1u << 24) - 1u;

    private ulong _state;

    /// <summary>Creates a source seeded with <paramref name="seed"/>.</summary>
    public RandomSource(ulong seed)
    {
        Reseed(seed);
    }

    /// <summary>Creates a source seeded with <paramref name="seed"/>; a non-negative int seeds the same
    /// sequence as the equal <see cref="ulong"/>.</summary>
    public RandomSource(int seed)
        : this(unchecked((ulong)(long)seed))
    {
    }

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public void Reseed(ulong seed)
    {
        _state = 0;
        NextUInt();
        _state = unchecked(_state + seed);
        NextUInt();
    }

    /// <summary>
    /// The generator's whole state: read it to note where the sequence is, set it to carry on from there (a
    /// replay that starts mid-run draws what the run drew from that point).
    /// </summary>
    public ulong State
    {
        get => _state;
        set => _state = value;
    }

    /// <summary>The next 32 random bits.</summary>
    public uint NextUInt()
    {
        var old = _state;
        _state = unchecked((old * Multiplier) + Increment);
        var xorShifted = (uint)(((old >> 18) ^ old) >> 27);
        var rotation = (int)(old >> 59);
        return (xorShifted >> rotation) | (xorShifted << ((-rotation) & 31));
    }

    /// <summary>A uniform value in [0, 1], both ends included; each read draws a new value.</summary>
    public float Value => UnitFromBits(NextUInt());

    /// <summary>A uniform value between <paramref name="min"/> and <paramref name="max"/>, both included
    /// (in 2^24 evenly spaced steps). The bounds may come in either order.</summary>
    public float Range(float min, float max) => Lerp(min, max, UnitFromBits(NextUInt()));

    /// <summary>A uniform integer in [<paramref name="min"/>, <paramref name="max"/>): the upper bound is
    /// excluded. Returns <paramref name="min"/> when <paramref name="max"/> &lt;= <paramref name="min"/>.</summary>
    public int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }

        // Rejection keeps every value equally likely: draws below the threshold would favour low results.
        var span = (uint)((long)max - min);
        var threshold = unchecked(0u - span) % span;
        uint bits;
        do
        {
            bits = NextUInt();
        }
        while (bits < threshold);

        return (int)(min + (long)(bits % span));
    }

    /// <summary>Maps the top 24 of 32 random bits onto [0, 1]: all zeros give 0, all ones give exactly 1.</summary>
    internal static float UnitFromBits(uint bits) => (bits >> 8) / (float)MaxUnitStep;

    /// <summary>Interpolates from <paramref name="min"/> to <paramref name="max"/>, hitting each end
    /// exactly at t = 0 and t = 1 and never leaving the range through rounding.</summary>
    internal static float Lerp(float min, float max, float t)
    {
        if (t >= 1f)
        {
            return max;
        }

        var value = min + ((max - min) * t);
        var low = Math.Min(min, max);
        var high = Math.Max(min, max);
        return Math.Clamp(value, low, high);
    }
}
