namespace Hunker.Engine.Audio.Synthesis;

/// <summary>Steps through an <see cref="Envelope"/> one sample at a time.</summary>
internal struct EnvelopeGenerator
{
    // Steepness of the exponential segments: each falls to e^-5 (about -43 dB) of its span before the
    // remainder is taken out linearly in proportion, so the segment still ends exactly at its target.
    private const double Steepness = 5.0;

    private readonly int[] _counts;
    private readonly float[] _from;
    private readonly float[] _to;
    private readonly bool[] _curved;
    private int _segment;
    private int _position;
    private double _decay;
    private double _decayStep;
    private double _floor;
    private float _value;
    private float _step;

    public EnvelopeGenerator(Envelope envelope, int sampleRate)
    {
        var curved = envelope.Curve == EnvelopeCurve.Exponential;
        var sustain = envelope.Sustain;
        _counts =
        [
            Samples(envelope.Attack, sampleRate),
            Samples(envelope.Hold, sampleRate),
            Samples(envelope.Decay, sampleRate),
            Samples(envelope.SustainTime, sampleRate),
            Samples(envelope.Release, sampleRate),
        ];
        _from = [0f, 1f, 1f, sustain, sustain];
        _to = [1f, 1f, sustain, sustain, 0f];
        _curved = [false, false, curved, false, curved];
        _segment = -1;
        _position = 0;
        _decay = 1;
        _decayStep = 1;
        _floor = 0;
        _value = 0f;
        _step = 0f;
        Length = 0;
        foreach (var count in _counts)
        {
            Length += count;
        }

        NextSegment();
    }

    /// <summary>Samples from the start of the attack to the end of the release.</summary>
    public int Length { get; }

    private static int Samples(float seconds, int sampleRate) => (int)Math.Round(seconds * (double)sampleRate);

    /// <summary>The level at the current sample; then moves on by one. After the end it stays at 0.</summary>
    public float Next()
    {
        if (_segment >= _counts.Length)
        {
            return 0f;
        }

        float value;
        if (_curved[_segment])
        {
            var to = _to[_segment];
            value = (float)(to + ((_from[_segment] - to) * (_decay - _floor) / (1 - _floor)));
            _decay *= _decayStep;
        }
        else
        {
            value = _value;
            _value += _step;
        }

        if (++_position >= _counts[_segment])
        {
            NextSegment();
        }

        return value;
    }

    private void NextSegment()
    {
        _position = 0;
        do
        {
            _segment++;
        }
        while (_segment < _counts.Length && _counts[_segment] == 0);

        if (_segment >= _counts.Length)
        {
            return;
        }

        if (_curved[_segment])
        {
            _decay = 1;
            _decayStep = Math.Exp(-Steepness / _counts[_segment]);
            _floor = Math.Exp(-Steepness);
        }
        else
        {
            _value = _from[_segment];
            _step = (_to[_segment] - _from[_segment]) / _counts[_segment];
        }
    }
}
