using System.Globalization;

namespace Hunker.Engine.Audio;

/// <summary>
/// An immutable piece of sound: interleaved 32-bit float samples in [-1, 1] at a sample rate, mono
/// or stereo. Devices read <see cref="Samples"/> when they first play it.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _samples;

    private AudioClip(string name, int sampleRate, int channels, float[] samples)
    {
        Name = name;
        SampleRate = sampleRate;
        Channels = channels;
        _samples = samples;
        FrameCount = samples.Length / channels;
        Length = (float)((double)FrameCount / sampleRate);
    }

    /// <summary>The clip's name, as shown in logs and the null device's record of play requests.</summary>
    public string Name { get; }

    /// <summary>Sample frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>1 (mono) or 2 (stereo, interleaved left then right).</summary>
    public int Channels { get; }

    /// <summary>The interleaved samples, each in [-1, 1].</summary>
    public ReadOnlySpan<float> Samples => _samples;

    /// <summary>Number of sample frames (samples per channel).</summary>
    public int FrameCount { get; }

    /// <summary>Duration in seconds at pitch 1.</summary>
    public float Length { get; }

    /// <summary>
    /// Creates a clip from a copy of <paramref name="samples"/> (interleaved when stereo). Values
    /// beyond [-1, 1] are clipped to it, as an output would.
    /// </summary>
    /// <exception cref="ArgumentException">The rate is not positive, there are not 1 or 2 channels, the sample count does not fill whole frames, or a sample is not a finite number.</exception>
    public static AudioClip FromSamples(string name, int sampleRate, int channels, ReadOnlySpan<float> samples)
    {
        Check(name, sampleRate, channels, samples);
        var copy = new float[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            copy[i] = Math.Clamp(samples[i], -1f, 1f);
        }

        return new AudioClip(name, sampleRate, channels, copy);
    }

    /// <summary>
    /// A clip of <paramref name="samples"/> themselves, not a copy, for samples made for it alone (the synthesiser's):
    /// the same checks and clipping as <see cref="FromSamples"/>, without holding the sound twice while it is made.
    /// </summary>
    internal static AudioClip Adopt(string name, int sampleRate, int channels, float[] samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        Check(name, sampleRate, channels, samples);
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = Math.Clamp(samples[i], -1f, 1f);
        }

        return new AudioClip(name, sampleRate, channels, samples);
    }

    /// <summary>Creates a silent clip lasting <paramref name="seconds"/> (rounded to whole frames).</summary>
    public static AudioClip CreateSilent(string name, float seconds, int sampleRate = 44100, int channels = 1)
    {
        if (!float.IsFinite(seconds) || seconds < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, Describe(name, $"length must be a number of seconds of at least 0, not {seconds}"));
        }

        var frames = (int)Math.Round((double)seconds * Math.Max(sampleRate, 0));
        return FromSamples(name, sampleRate, channels, new float[frames * Math.Max(channels, 0)]);
    }

    /// <inheritdoc/>
    public override string ToString() => Name;

    private static void Check(string name, int sampleRate, int channels, ReadOnlySpan<float> samples)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, Describe(name, $"sample rate must be positive, not {sampleRate}"));
        }

        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, Describe(name, $"must have 1 or 2 channels, not {channels}"));
        }

        if (samples.Length % channels != 0)
        {
            throw new ArgumentException(Describe(name, $"{samples.Length} samples do not make whole frames of {channels} channels"), nameof(samples));
        }

        for (var i = 0; i < samples.Length; i++)
        {
            var sample = samples[i];
            if (!float.IsFinite(sample))
            {
                throw new ArgumentException(Describe(name, $"sample {i} is {sample}; samples must be finite numbers"), nameof(samples));
            }
        }
    }

    private static string Describe(string? name, FormattableString detail) =>
        string.Create(CultureInfo.InvariantCulture, $"Audio clip '{name}': {detail.ToString(CultureInfo.InvariantCulture)}.");
}
