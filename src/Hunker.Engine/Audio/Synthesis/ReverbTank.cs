using System.Runtime.CompilerServices;

namespace Hunker.Engine.Audio.Synthesis;

/// <summary>
/// A small room: four damped feedback combs in parallel, tuned to the decay time, then two all-pass diffusers
/// in series. Keeps its state between calls, so a loop can be run through it twice to have its end ring into
/// its start.
/// </summary>
internal sealed class ReverbTank
{
    // Comb and all-pass lengths at 44.1 kHz for the largest room; mutually prime so their echoes do not line up.
    private const int Comb0 = 1116;
    private const int Comb1 = 1188;
    private const int Comb2 = 1277;
    private const int Comb3 = 1356;
    private const int AllPass0 = 556;
    private const int AllPass1 = 441;

    private readonly float _mix;
    private Comb _c0;
    private Comb _c1;
    private Comb _c2;
    private Comb _c3;
    private AllPass _a0;
    private AllPass _a1;

    public ReverbTank(ReverbSettings settings, int sampleRate)
    {
        var scale = Math.Clamp(settings.Size, 0.1f, 1f) * sampleRate / 44100f;
        var decaySamples = Math.Max(settings.Decay, 0.01f) * sampleRate;
        var damping = Math.Clamp(settings.Damping, 0f, 1f) * 0.7f;
        _c0 = new Comb(Comb0, scale, decaySamples, damping);
        _c1 = new Comb(Comb1, scale, decaySamples, damping);
        _c2 = new Comb(Comb2, scale, decaySamples, damping);
        _c3 = new Comb(Comb3, scale, decaySamples, damping);
        _a0 = new AllPass(AllPass0, scale);
        _a1 = new AllPass(AllPass1, scale);
        _mix = settings.Mix;
    }

    /// <summary>Seconds the tail rings on after a sound ends.</summary>
    public static float TailSeconds(ReverbSettings settings) => Math.Max(settings.Decay, 0.01f) + 0.05f;

    /// <summary>Adds the room's tail to <paramref name="samples"/> in place.</summary>
    public void Process(Span<float> samples)
    {
        const float InputGain = 0.25f;
        for (var i = 0; i < samples.Length; i++)
        {
            var dry = samples[i];
            var input = dry * InputGain;
            var wet = _c0.Run(input) + _c1.Run(input) + _c2.Run(input) + _c3.Run(input);
            wet = _a1.Run(_a0.Run(wet));
            samples[i] = dry + (_mix * wet);
        }
    }

    /// <summary>A feedback comb whose loop is low-passed, so highs die sooner than lows, as in a real room.</summary>
    private struct Comb
    {
        private readonly float[] _line;
        private readonly float _feedback;
        private readonly float _damping;
        private float _store;
        private int _at;

        public Comb(int length, float scale, float decaySamples, float damping)
        {
            _line = new float[Math.Max(16, (int)(length * scale))];

            // Each pass round the comb loses its share of 60 dB over the decay time.
            _feedback = (float)Math.Pow(10.0, -3.0 * _line.Length / decaySamples);
            _damping = damping;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Run(float input)
        {
            var output = _line[_at];
            _store = (output * (1f - _damping)) + (_store * _damping);
            _line[_at] = input + (_store * _feedback);
            if (++_at == _line.Length)
            {
                _at = 0;
            }

            return output;
        }
    }

    /// <summary>An all-pass diffuser: smears the combs' echoes into a dense tail without colouring it.</summary>
    private struct AllPass
    {
        private const float Gain = 0.5f;
        private readonly float[] _line;
        private int _at;

        public AllPass(int length, float scale)
        {
            _line = new float[Math.Max(8, (int)(length * MathF.Sqrt(scale)))];
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Run(float input)
        {
            var delayed = _line[_at];
            _line[_at] = input + (delayed * Gain);
            if (++_at == _line.Length)
            {
                _at = 0;
            }

            return delayed - input;
        }
    }
}
