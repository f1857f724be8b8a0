/*
 * Renders sound recipes to samples and measures them instead of comparing them with stored audio.
 * Peak, loudness, upward zero crossings and sample-to-sample differences stand for level, silence,
 * pitch and brightness. Shot, which uses many stages at once, serves the tests of general
 * promises, and small recipes with one voice isolate a single stage. Windows are cut at seconds
 * times Rate, so they depend on the envelope times in the recipe: changing one means checking the
 * other. Rms is shared with the music tests.
 */
using Hunker.Engine.Audio.Synthesis;

namespace Hunker.Engine.Tests.Audio;

/// <summary>Sounds rendered from recipes: repeatable, as long as their envelopes, within range and ending in silence.</summary>
public class SynthesizerTests
{
    private const int Rate = Synthesizer.SampleRate;

    private static readonly Synthesizer Synth = new();

    // A gun-like sound with every kind of stage: noise through a moving filter, a pitch sweep, a delayed layer,
    // drive, echo and room.
    private static readonly SoundRecipe Shot = new()
    {
        Level = 0.8f,
        Seed = 3,
        Drive = 3f,
        Voices =
        [
            new VoiceRecipe { Wave = Waveform.Noise, Volume = 2f, Envelope = new Envelope { Attack = 0.0005f, Decay = 0.12f }, Filter = new FilterSettings { Type = FilterType.LowPass, Cutoff = 5000f, CutoffTo = 600f, Resonance = 2f } },
            new VoiceRecipe { Wave = Waveform.Sine, Frequency = 150f, SweepTo = 45f, SweepTime = 0.08f, Volume = 3f, Envelope = new Envelope { Decay = 0.2f } },
            new VoiceRecipe { Wave = Waveform.Square, Frequency = 600f, Delay = 0.3f, Envelope = new Envelope { Decay = 0.03f }, Filter = new FilterSettings { Type = FilterType.BandPass, Cutoff = 1500f, Resonance = 4f } },
        ],
        Echo = new EchoSettings { Delay = 0.2f, Feedback = 0.4f, Mix = 0.5f, Damping = 0.5f },
        Reverb = new ReverbSettings { Decay = 0.8f, Mix = 0.3f },
    };

    [Fact]
    public void The_same_recipe_always_gives_the_same_samples_and_another_seed_other_noise()
    {
        var first = Synth.RenderSamples(Shot);
        var second = new Synthesizer().RenderSamples(Shot);
        // The copy differs in its seed alone, so any difference in the samples comes from it.
        var reseeded = Synth.RenderSamples(Shot with { Seed = 4 });

        Assert.Equal(first, second);
        Assert.NotEqual(first, reseeded);
    }

    [Theory]
    [InlineData(0.9f)]
    [InlineData(0.25f)]
    public void The_loudest_sample_is_the_level_however_hot_the_layers_and_nothing_leaves_the_range(float level)
    {
        var samples = Synth.RenderSamples(Shot with { Level = level });

        var peak = samples.Max(MathF.Abs);
        // Shot's layers have volumes of 2 and 3, yet the peak must land on the level both near
        // full scale and at 0.25, so the result is scaled to it and not merely clipped.
        Assert.Equal(level, peak, 4);
        Assert.All(samples, s => Assert.True(float.IsFinite(s) && s >= -1f && s <= 1f));
    }

    [Fact]
    public void A_sound_starts_from_and_ends_in_silence_without_a_click()
    {
        var samples = Synth.RenderSamples(Shot);

        // Both ends must be exactly zero, since a jump from or to silence is heard as a click.
        Assert.Equal(0f, samples[0]);
        Assert.Equal(0f, samples[^1]);

        // The last 5 ms are far below the peak: the tail has died away, it was not cut off.
        var end = samples.AsSpan(samples.Length - (Rate / 200));
        // The limit is a thousandth of the 0.8 peak, which is 60 dB below it.
        Assert.True(Rms(end) < 0.001f * 0.8f, $"the end is at {Rms(end)}");
    }

    [Fact]
    public void A_sound_without_tail_lasts_as_long_as_its_last_layer()
    {
        // A held tone with a straight release: 0.5 s of delay, then 0.1 + 0.2 + 0.2 s of envelope.
        var recipe = new SoundRecipe
        {
            Voices =
            [
                new VoiceRecipe { Frequency = 330f, Envelope = new Envelope { Attack = 0.01f, Decay = 0.05f } },
                new VoiceRecipe { Frequency = 220f, Delay = 0.5f, Envelope = new Envelope { Attack = 0.1f, Decay = 0.01f, Sustain = 0.8f, SustainTime = 0.19f, Release = 0.2f, Curve = EnvelopeCurve.Linear } },
            ],
        };

        var seconds = Synth.RenderSamples(recipe).Length / (double)Rate;

        // The first layer is over after 0.06 s, so the second decides: 0.5 + 0.1 + 0.01 + 0.19 +
        // 0.2 = 1 s, with 3 ms to spare above.
        Assert.InRange(seconds, 0.99, 1.003);
    }

    [Fact]
    public void A_tone_plays_at_its_pitch_and_a_sweep_ends_at_its_target()
    {
        // Full sustain keeps the tone steady from 0.02 to 1.02 s, and the measured window from
        // 0.25 to 0.75 s lies well inside that.
        var tone = Synth.RenderSamples(new SoundRecipe { Voices = [new VoiceRecipe { Frequency = 440f, Envelope = new Envelope { Attack = 0.01f, Decay = 0.01f, Sustain = 1f, SustainTime = 1f, Release = 0.01f } }] });
        var sweep = Synth.RenderSamples(new SoundRecipe { Voices = [new VoiceRecipe { Frequency = 1000f, SweepTo = 250f, SweepTime = 0.2f, Envelope = new Envelope { Attack = 0.01f, Decay = 0.01f, Sustain = 1f, SustainTime = 1f, Release = 0.01f } }] });

        AssertNear(440.0, Pitch(tone.AsSpan(Rate / 4, Rate / 2)));
        // The sweep is done at 0.2 s, so from 0.5 s on only the target pitch is left.
        AssertNear(250.0, Pitch(sweep.AsSpan(Rate / 2, Rate / 2)));
        // In 20 ms each crossing counts for 50 Hz, too coarse for the 2% check, so a lower bound
        // is used.
        Assert.True(Pitch(sweep.AsSpan(0, Rate / 50)) > 800.0);
    }

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Saw)]
    [InlineData(Waveform.Triangle)]
    public void Every_wave_repeats_at_the_pitch(Waveform wave)
    {
        var samples = Synth.RenderSamples(new SoundRecipe { Voices = [new VoiceRecipe { Wave = wave, Frequency = 200f, Envelope = new Envelope { Attack = 0.01f, Decay = 0.01f, Sustain = 1f, SustainTime = 0.5f, Release = 0.01f } }] });

        // A quarter second at 200 Hz holds 50 cycles. One crossing more or less shifts the result
        // by 4 Hz, which is just the 2% allowed.
        AssertNear(200.0, Pitch(samples.AsSpan(Rate / 10, Rate / 4)));
    }

    [Fact]
    public void Filters_take_out_what_they_should()
    {
        // The recipes share the default seed and envelope, so the differences in brightness come
        // from the filter.
        static SoundRecipe Noise(FilterType type, float cutoff) => new()
        {
            Voices = [new VoiceRecipe { Wave = Waveform.Noise, Envelope = new Envelope { Attack = 0.01f, Decay = 0.01f, Sustain = 1f, SustainTime = 0.5f, Release = 0.01f }, Filter = new FilterSettings { Type = type, Cutoff = cutoff } }],
        };

        // Brightness as the share of the signal's energy in its sample-to-sample differences.
        var low = Brightness(Synth.RenderSamples(Noise(FilterType.LowPass, 500f)));
        var band = Brightness(Synth.RenderSamples(Noise(FilterType.BandPass, 3000f)));
        var high = Brightness(Synth.RenderSamples(Noise(FilterType.HighPass, 8000f)));

        Assert.True(low < 0.05f && low < band && band < high, $"low {low}, band {band}, high {high}");
    }

    [Fact]
    public void An_echo_repeats_the_sound_after_its_delay()
    {
        var click = new VoiceRecipe { Wave = Waveform.Noise, Envelope = new Envelope { Attack = 0.001f, Decay = 0.01f } };
        var samples = Synth.RenderSamples(new SoundRecipe { Voices = [click], Echo = new EchoSettings { Delay = 0.25f, Feedback = 0.5f, Mix = 0.5f } });

        // The click lasts 11 ms and its first repeat comes at 0.25 s, so the stretch from 0.1 to
        // 0.2 s should be nearly silent.
        var between = Rms(samples.AsSpan((int)(0.1 * Rate), Rate / 10));
        var repeat = Rms(samples.AsSpan((int)(0.25 * Rate), Rate / 100));
        var second = Rms(samples.AsSpan((int)(0.5 * Rate), Rate / 100));
        // Feedback of 0.5 makes the second repeat about half the first; the bound of 0.3 leaves
        // room for further loss.
        Assert.True(repeat > 50 * between && second < repeat && second > 0.3f * repeat, $"between {between}, repeat {repeat}, second {second}");
    }

    [Fact]
    public void The_rendered_clip_is_mono_at_the_sample_rate_and_named()
    {
        var clip = Synth.Render("Pistol", Shot);

        Assert.Equal(("Pistol", Rate, 1), (clip.Name, clip.SampleRate, clip.Channels));
        // Render must add only the name and format, with the same samples as RenderSamples.
        Assert.Equal(Synth.RenderSamples(Shot), clip.Samples.ToArray());
    }

    /// <summary>
    /// Each message must tell the cause. The zero-length row sets attack to 0 explicitly because
    /// the default is not 0, and in the last row the 29 s decay alone would fit: the reverb's tail
    /// takes it over the limit.
    /// </summary>
    public static TheoryData<SoundRecipe, string> Unplayable => new()
    {
        { new SoundRecipe(), "needs at least one voice" },
        { Shot with { Level = 0f }, "level must be above 0 and at most 1, got 0" },
        { new SoundRecipe { Voices = [new VoiceRecipe { Envelope = new Envelope { Sustain = 0.5f, Decay = 0.1f } }] }, "envelope: release must be above 0 when sustain is above 0" },
        { new SoundRecipe { Voices = [new VoiceRecipe { Envelope = new Envelope { Attack = 0.1f, Sustain = 0.5f, Release = 0.1f } }] }, "envelope: decay must be above 0 when sustain is below 1" },
        { new SoundRecipe { Voices = [new VoiceRecipe { Frequency = -5f }] }, "frequency must be above 0 Hz, got -5" },
        { new SoundRecipe { Voices = [new VoiceRecipe { Envelope = new Envelope { Attack = 0f, Decay = 0f } }] }, "envelope: must last longer than 0 seconds" },
        { new SoundRecipe { Voices = [new VoiceRecipe { Envelope = new Envelope { Decay = 29f } }], Reverb = new ReverbSettings { Decay = 5f } }, "lasts 34.05 s with its tail; a sound may last at most 30 s" },
    };

    [Theory]
    [MemberData(nameof(Unplayable))]
    public void An_unplayable_recipe_is_refused_saying_why(SoundRecipe recipe, string problem)
    {
        // The recipes are built without complaint when the table is made; the refusal comes on
        // rendering.
        var error = Assert.Throws<ArgumentException>(() => Synth.RenderSamples(recipe));

        Assert.Contains(problem, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Root mean square of a window. An empty window gives 0, because the divisor is at least 1,
    /// and the sum is kept in double so that long windows lose little precision.
    /// </summary>
    internal static float Rms(ReadOnlySpan<float> samples)
    {
        var sum = 0.0;
        foreach (var s in samples)
        {
            sum += s * s;
        }

        return (float)Math.Sqrt(sum / Math.Max(1, samples.Length));
    }

    /// <summary>
    /// Allows 2% either way, so 440 accepts 431.2 to 448.8. The expected value must be positive, or
    /// the bounds would swap.
    /// </summary>
    private static void AssertNear(double expected, double actual) => Assert.InRange(actual, expected * 0.98, expected * 1.02);

    // Frequency from the number of upward zero crossings in the window.
    private static double Pitch(ReadOnlySpan<float> window)
    {
        var crossings = 0;
        for (var i = 1; i < window.Length; i++)
        {
            // Strict on one side only, so a sample of exactly 0 counts once: in -0.1, 0, 0.1 only
            // the first pair matches.
            if (window[i - 1] < 0f && window[i] >= 0f)
            {
                crossings++;
            }
        }

        // Crossings per sample times samples per second: 220 in half a second give 440 Hz. The
        // cast keeps the division from dropping the fraction.
        return crossings * (double)Rate / window.Length;
    }

    /// <summary>
    /// Scaled to run from 0 for a steady signal to about 1 for one that flips sign at each sample,
    /// where a difference of 2 squared is 4 times the energy. Silence gives NaN, which fails the
    /// comparisons in the filter test.
    /// </summary>
    private static float Brightness(float[] samples)
    {
        double energy = 0, differences = 0;
        for (var i = 1; i < samples.Length; i++)
        {
            energy += samples[i] * samples[i];
            var d = samples[i] - samples[i - 1];
            differences += d * d;
        }

        return (float)(differences / (4 * energy));
    }
}
