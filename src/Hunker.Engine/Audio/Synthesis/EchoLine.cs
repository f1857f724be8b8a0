namespace Hunker.Engine.Audio.Synthesis;

/// <summary>
/// A feedback delay: each repeat comes a delay after the last, <c>feedback</c> times as loud and passed through
/// a one-pole low-pass, so repeats grow duller as real echoes off distant surfaces do. Keeps its
/// state between calls, so a loop can be run through it twice to have its end echo into its start.
/// </summary>
internal sealed class EchoLine
{
    private readonly float[] _ring;
    private readonly float _feedback;
    private readonly float _mix;
    private readonly float _smoothing;
    private float _dull;
    private int _index;

    public EchoLine(EchoSettings settings, int sampleRate)
    {
        _ring = new float[Math.Max(1, (int)Math.Round(settings.Delay * sampleRate))];
        _feedback = settings.Feedback;
        _mix = settings.Mix;

        // The low-pass's coefficient: 1 lets every repeat through unchanged; near 0 keeps only the lows.
        _smoothing = 1f - (Math.Clamp(settings.Damping, 0f, 1f) * 0.9f);
    }

    /// <summary>Seconds until the repeats of a sound have fallen by 60 dB.</summary>
    public static float TailSeconds(EchoSettings settings)
    {
        var repeats = settings.Feedback <= 0.001f ? 1 : (int)Math.Ceiling(Math.Log(0.001) / Math.Log(settings.Feedback));
        return settings.Delay * Math.Max(1, repeats);
    }

    /// <summary>Adds the repeats to <paramref name="samples"/> in place.</summary>
    public void Process(Span<float> samples)
    {
        var ring = _ring;
        var index = _index;
        for (var i = 0; i < samples.Length; i++)
        {
            _dull += _smoothing * (ring[index] - _dull);
            var echo = _dull;
            var dry = samples[i];
            ring[index] = dry + (_feedback * echo);
            samples[i] = dry + (_mix * echo);
            if (++index == ring.Length)
            {
                index = 0;
            }
        }

        _index = index;
    }
}
