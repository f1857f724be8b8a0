namespace Hunker.Engine.Audio.Synthesis;

/// <summary>
/// A resonant filter on a voice. The cutoff may glide, exponentially, from <see cref="Cutoff"/> to
/// <see cref="CutoffTo"/> over the voice's envelope: a falling low-pass is how a bang turns into a rumble.
/// </summary>
public sealed record FilterSettings
{
    /// <summary>What the filter lets through.</summary>
    public FilterType Type { get; init; } = FilterType.LowPass;

    /// <summary>Cutoff (or centre, for a band-pass) in Hz at the start.</summary>
    public float Cutoff { get; init; } = 1000f;

    /// <summary>Cutoff in Hz at the end of the envelope; null keeps <see cref="Cutoff"/>.</summary>
    public float? CutoffTo { get; init; }

    /// <summary>The filter's Q: 0.707 is flat; higher values ring at the cutoff and narrow a band-pass.</summary>
    public float Resonance { get; init; } = 0.707f;
}
