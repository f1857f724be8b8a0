namespace Hunker.Engine.Audio.Synthesis;

/// <summary>
/// One layer of a sound: an oscillator (or noise) whose pitch may sweep and wobble, shaped by an envelope,
/// coloured by an optional filter and distortion, and started <see cref="Delay"/> seconds into the sound.
/// </summary>
public sealed record VoiceRecipe
{
    /// <summary>The oscillator's shape.</summary>
    public Waveform Wave { get; init; } = Waveform.Sine;

    /// <summary>Pitch in Hz at the start (ignored by noise).</summary>
    public float Frequency { get; init; } = 440f;

    /// <summary>Pitch in Hz at the end of the sweep; null holds <see cref="Frequency"/>. The sweep is exponential (even in musical steps).</summary>
    public float? SweepTo { get; init; }

    /// <summary>Seconds the sweep takes; null sweeps over the whole envelope. The pitch then stays at <see cref="SweepTo"/>.</summary>
    public float? SweepTime { get; init; }

    /// <summary>Vibrato rate in Hz (0 for none).</summary>
    public float VibratoRate { get; init; }

    /// <summary>Vibrato depth in semitones either side of the pitch.</summary>
    public float VibratoDepth { get; init; }

    /// <summary>Share of each cycle a square wave is high, 0.05 to 0.95 (0.5 is a square).</summary>
    public float PulseWidth { get; init; } = 0.5f;

    /// <summary>Gain of this layer in the mix (1 as generated).</summary>
    public float Volume { get; init; } = 1f;

    /// <summary>Seconds after the start of the sound at which this layer starts.</summary>
    public float Delay { get; init; }

    /// <summary>The layer's loudness over time; its end is the layer's end.</summary>
    public Envelope Envelope { get; init; } = new() { Decay = 0.2f };

    /// <summary>An optional filter.</summary>
    public FilterSettings? Filter { get; init; }

    /// <summary>Soft-clipping distortion of this layer, 0 for none; higher values are grittier.</summary>
    public float Drive { get; init; }
}
