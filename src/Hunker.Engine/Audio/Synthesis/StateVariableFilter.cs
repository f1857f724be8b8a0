namespace Hunker.Engine.Audio.Synthesis;

/// <summary>
/// A resonant two-pole filter in trapezoidal state-variable form: stable at every cutoff below the Nyquist
/// frequency and while the cutoff moves, with low-, high- and band-pass outputs from one state. The band-pass
/// is scaled to unity gain at its centre, so raising the resonance narrows it without making it louder.
/// </summary>
internal struct StateVariableFilter
{
    private float _ic1;
    private float _ic2;
    private float _a1;
    private float _a2;
    private float _a3;
    private float _k;

    // The output is a mix of the three responses; the filter's type sets which one is taken.
    private float _low;
    private float _band;
    private float _high;

    public FilterType Type
    {
        readonly get => _high > 0f ? FilterType.HighPass : _band > 0f ? FilterType.BandPass : FilterType.LowPass;
        set
        {
            _low = value == FilterType.LowPass ? 1f : 0f;
            _band = value == FilterType.BandPass ? 1f : 0f;
            _high = value == FilterType.HighPass ? 1f : 0f;
        }
    }

    /// <summary>Sets the cutoff (Hz, kept below the Nyquist frequency) and the Q.</summary>
    public void Tune(float cutoff, float q, int sampleRate)
    {
        var fc = Math.Clamp(cutoff, 10f, sampleRate * 0.45f);
        var g = MathF.Tan(MathF.PI * fc / sampleRate);
        _k = 1f / Math.Max(q, 0.05f);
        _a1 = 1f / (1f + (g * (g + _k)));
        _a2 = g * _a1;
        _a3 = g * _a2;
    }

    public float Process(float input)
    {
        var v3 = input - _ic2;
        var v1 = (_a1 * _ic1) + (_a2 * v3);
        var v2 = _ic2 + (_a2 * _ic1) + (_a3 * v3);
        _ic1 = (2f * v1) - _ic1;
        _ic2 = (2f * v2) - _ic2;
        return (_low * v2) + (_band * _k * v1) + (_high * (input - (_k * v1) - v2));
    }
}
