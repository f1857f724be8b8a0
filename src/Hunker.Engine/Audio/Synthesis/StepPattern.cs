using System.Globalization;

namespace Hunker.Engine.Audio.Synthesis;

/// <summary>
/// Reads a sequencer track's steps from text: tokens separated by spaces, one per step. <c>.</c> is a rest,
/// <c>-</c> holds the step before, <c>x</c> hits the instrument as written, <c>X</c> is an accented hit
/// (<see cref="AccentVelocity"/>), <c>o</c> a ghost hit (<see cref="GhostVelocity"/>), and a note name such as
/// <c>A2</c>, <c>C#4</c> or <c>Eb3</c> plays that pitch; notes joined by <c>+</c> (<c>A3+C4+E4</c>) sound
/// together. <c>|</c> may stand between tokens to mark bars and counts for nothing.
/// </summary>
public static class StepPattern
{
    /// <summary>Velocity of an accented hit (<c>X</c>).</summary>
    public const float AccentVelocity = 1.4f;

    /// <summary>Velocity of a ghost hit (<c>o</c>).</summary>
    public const float GhostVelocity = 0.45f;

    /// <summary>The steps of <paramref name="text"/>.</summary>
    /// <exception cref="FormatException">A token is not one of the forms above; the message names it and its position.</exception>
    public static PatternStep[] Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var steps = new List<PatternStep>();
        foreach (var token in text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
        {
            if (token == "|")
            {
                continue;
            }

            steps.Add(ParseToken(token, steps.Count));
        }

        return [.. steps];
    }

    /// <summary>
    /// The frequency in Hz of a note name: a letter A to G, an optional <c>#</c> (sharp) or <c>b</c> (flat) and an
    /// octave 0 to 8, in equal temperament with A4 = 440 Hz (C4 is middle C).
    /// </summary>
    /// <exception cref="FormatException">Not a note name.</exception>
    public static float NoteFrequency(string note)
    {
        ArgumentNullException.ThrowIfNull(note);
        if (!TryNote(note, out var frequency))
        {
            throw new FormatException($"'{note}' is not a note name (a letter A to G, an optional # or b, an octave 0 to 8, e.g. A2, C#4, Eb3)");
        }

        return frequency;
    }

    private static PatternStep ParseToken(string token, int index)
    {
        switch (token)
        {
            case ".":
                return PatternStep.Rest;
            case "-":
                return PatternStep.Hold;
            case "x":
                return PatternStep.Hit();
            case "X":
                return PatternStep.Hit(AccentVelocity);
            case "o":
                return PatternStep.Hit(GhostVelocity);
        }

        var parts = token.Split('+');
        var notes = new float[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            if (!TryNote(parts[i], out notes[i]))
            {
                throw new FormatException(string.Create(
                    CultureInfo.InvariantCulture,
                    $"step {index + 1} '{token}' is not '.', '-', 'x', 'X', 'o' or a note name such as A2, C#4, Eb3 (several joined by '+')"));
            }
        }

        return PatternStep.Chord(notes);
    }

    private static bool TryNote(string text, out float frequency)
    {
        frequency = 0f;
        if (text.Length is < 2 or > 3)
        {
            return false;
        }

        var semitone = text[0] switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => -1,
        };
        if (semitone < 0)
        {
            return false;
        }

        var at = 1;
        if (text.Length == 3)
        {
            semitone += text[1] switch
            {
                '#' => 1,
                'b' => -1,
                _ => 100,
            };
            at = 2;
        }

        var octave = text[at] - '0';
        if (semitone > 12 || octave is < 0 or > 8)
        {
            return false;
        }

        var midi = ((octave + 1) * 12) + semitone;
        frequency = (float)(440.0 * Math.Pow(2.0, (midi - 69) / 12.0));
        return true;
    }
}
