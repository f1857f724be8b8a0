namespace Hunker.Engine.Audio.Synthesis;

/// <summary>The shape of a voice's oscillator.</summary>
public enum Waveform
{
    /// <summary>A pure tone.</summary>
    Sine,

    /// <summary>A pulse wave (hollow, buzzy); its duty cycle is <see cref="VoiceRecipe.PulseWidth"/>.</summary>
    Square,

    /// <summary>A rising sawtooth (bright, brassy).</summary>
    Saw,

    /// <summary>A triangle (soft, flute-like).</summary>
    Triangle,

    /// <summary>White noise; it has no pitch, so frequency, sweep and vibrato do not apply.</summary>
    Noise,
}
