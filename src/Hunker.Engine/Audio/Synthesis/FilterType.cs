namespace Hunker.Engine.Audio.Synthesis;

/// <summary>What a voice's filter lets through.</summary>
public enum FilterType
{
    /// <summary>Everything below the cutoff.</summary>
    LowPass,

    /// <summary>Everything above the cutoff.</summary>
    HighPass,

    /// <summary>A band around the cutoff, narrower as the resonance rises.</summary>
    BandPass,
}
