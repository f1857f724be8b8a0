namespace Hunker.Engine.Audio.Synthesis;

/// <summary>
/// How a sound is made: its layers mixed, then distorted by <see cref="Drive"/>, then echoed and reverberated;
/// the finished sound is scaled so that its loudest sample is <see cref="Level"/>. The same recipe always
/// gives the same samples (noise comes from <see cref="Seed"/>).
/// </summary>
public sealed record SoundRecipe
{
    /// <summary>The layers, at least one.</summary>
    public IReadOnlyList<VoiceRecipe> Voices { get; init; } = [];

    /// <summary>Peak of the finished sound, above 0 and at most 1. Ignored for a sequencer instrument, whose track volume sets its level.</summary>
    public float Level { get; init; } = 0.9f;

    /// <summary>Soft-clipping distortion of the mixed layers, 0 for none.</summary>
    public float Drive { get; init; }

    /// <summary>Optional repeats.</summary>
    public EchoSettings? Echo { get; init; }

    /// <summary>Optional room tail.</summary>
    public ReverbSettings? Reverb { get; init; }

    /// <summary>Seed of the noise layers.</summary>
    public int Seed { get; init; } = 1;
}
