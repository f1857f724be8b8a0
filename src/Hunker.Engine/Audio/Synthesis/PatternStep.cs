namespace Hunker.Engine.Audio.Synthesis;

/// <summary>
/// One step of a sequencer track: a rest, a hold (the note before goes on), a hit of the instrument as
/// written, or one or more notes (a chord) played together.
/// </summary>
public sealed class PatternStep
{
    private readonly float[] _notes;

    private PatternStep(bool hold, float velocity, float[] notes)
    {
        IsHold = hold;
        Velocity = velocity;
        _notes = notes;
    }

    /// <summary>Silence; a note sounding before it ends (its release rings on).</summary>
    public static PatternStep Rest { get; } = new(false, 0f, []);

    /// <summary>The note (or hit) before it lasts one step longer.</summary>
    public static PatternStep Hold { get; } = new(true, 0f, []);

    /// <summary>True for a hold step.</summary>
    public bool IsHold { get; }

    /// <summary>True for a rest.</summary>
    public bool IsRest => !IsHold && Velocity <= 0f;

    /// <summary>True when the step plays something.</summary>
    public bool Plays => !IsHold && Velocity > 0f;

    /// <summary>Loudness of what the step plays (1 normal, above 1 accented, below 1 a ghost note); 0 for rests and holds.</summary>
    public float Velocity { get; }

    /// <summary>Pitches in Hz played together; empty for a hit, which plays the instrument as written.</summary>
    public IReadOnlyList<float> Notes => _notes;

    /// <summary>A hit of the instrument as written, at <paramref name="velocity"/>.</summary>
    public static PatternStep Hit(float velocity = 1f)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(velocity);
        return new PatternStep(false, velocity, []);
    }

    /// <summary>The instrument played at each of <paramref name="frequencies"/> (Hz) at once.</summary>
    public static PatternStep Chord(IReadOnlyList<float> frequencies, float velocity = 1f)
    {
        ArgumentNullException.ThrowIfNull(frequencies);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(velocity);
        if (frequencies.Count == 0)
        {
            throw new ArgumentException("A chord needs at least one note.", nameof(frequencies));
        }

        var notes = new float[frequencies.Count];
        for (var i = 0; i < notes.Length; i++)
        {
            var f = frequencies[i];
            if (!float.IsFinite(f) || f <= 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(frequencies), f, "Frequencies must be positive numbers of Hz.");
            }

            notes[i] = f;
        }

        return new PatternStep(false, velocity, notes);
    }
}
