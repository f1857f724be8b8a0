namespace Hunker.Engine.Audio.Synthesis;

/// <summary>White noise from a seeded xorshift generator: the same seed always gives the same noise.</summary>
internal struct NoiseGenerator
{
    private uint _state;

    public NoiseGenerator(int seed)
    {
        // Spread small seeds over the whole state; the state must never be 0.
        var s = unchecked((uint)seed * 2654435761u) ^ 0x9E3779B9u;
        _state = s == 0 ? 0x6D2B79F5u : s;
    }

    /// <summary>The next value, uniform in [-1, 1).</summary>
    public float Next()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return ((x >> 8) * (2f / 16777216f)) - 1f;
    }
}
