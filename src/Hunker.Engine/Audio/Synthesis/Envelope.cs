using System.Globalization;

namespace Hunker.Engine.Audio.Synthesis;

/// <summary>
/// How loud a voice is over its life, from 0 to 1: a straight rise over <see cref="Attack"/>, a plateau at 1 for
/// <see cref="Hold"/>, a fall to <see cref="Sustain"/> over <see cref="Decay"/>, that level for
/// <see cref="SustainTime"/>, and a fall to silence over <see cref="Release"/>. Decay and release follow
/// <see cref="Curve"/>. Every segment ends exactly where the next begins and the last ends at 0, so a voice
/// neither clicks in the middle nor stops short.
/// </summary>
/// <remarks>
/// A percussive sound is an attack and a decay to a sustain of 0; a held note has a sustain above 0 and a
/// release. When the sequencer plays a note longer than the envelope, the sustain is held for the extra time.
/// </remarks>
public sealed record Envelope
{
    /// <summary>Seconds from silence to full level (linear); 0 starts at full level with a click.</summary>
    public float Attack { get; init; } = 0.001f;

    /// <summary>Seconds at full level after the attack.</summary>
    public float Hold { get; init; }

    /// <summary>Seconds from full level down to <see cref="Sustain"/>.</summary>
    public float Decay { get; init; }

    /// <summary>The level held after the decay, 0 to 1.</summary>
    public float Sustain { get; init; }

    /// <summary>Seconds at the <see cref="Sustain"/> level (stretched when a longer note is played).</summary>
    public float SustainTime { get; init; }

    /// <summary>Seconds from the sustain level down to silence.</summary>
    public float Release { get; init; }

    /// <summary>The shape of the decay and the release.</summary>
    public EnvelopeCurve Curve { get; init; } = EnvelopeCurve.Exponential;

    /// <summary>Seconds from the start of the attack to the end of the release.</summary>
    public float Length => Attack + Hold + Decay + SustainTime + Release;

    /// <summary>
    /// This envelope for a note of <paramref name="noteLength"/> seconds: the sustain lasts until the note ends
    /// (never shorter than written), then the release follows. An envelope without a sustain level is returned as is.
    /// </summary>
    public Envelope For(float noteLength)
    {
        if (Sustain <= 0f)
        {
            return this;
        }

        var held = noteLength - Attack - Hold - Decay;
        return held > SustainTime ? this with { SustainTime = held } : this;
    }

    /// <summary>What is wrong with the envelope, or null: negative or endless times, a jump in level, or no fall to silence.</summary>
    public string? Problem()
    {
        if (!Finite(Attack, Hold, Decay, SustainTime, Release) || Attack < 0f || Hold < 0f || Decay < 0f || SustainTime < 0f || Release < 0f)
        {
            return "times must be numbers of seconds of at least 0";
        }

        if (!float.IsFinite(Sustain) || Sustain < 0f || Sustain > 1f)
        {
            return string.Create(CultureInfo.InvariantCulture, $"sustain must be a level from 0 to 1, got {Sustain}");
        }

        if (Length <= 0f)
        {
            return "must last longer than 0 seconds";
        }

        if (Decay <= 0f && Sustain < 1f && (SustainTime > 0f || Release > 0f))
        {
            return "decay must be above 0 when sustain is below 1 (the level would jump)";
        }

        if (Sustain > 0f && Release <= 0f)
        {
            return "release must be above 0 when sustain is above 0 (the sound would stop with a click)";
        }

        return null;
    }

    private static bool Finite(params ReadOnlySpan<float> values)
    {
        foreach (var value in values)
        {
            if (!float.IsFinite(value))
            {
                return false;
            }
        }

        return true;
    }
}
