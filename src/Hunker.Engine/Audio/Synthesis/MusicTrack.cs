namespace Hunker.Engine.Audio.Synthesis;

/// <summary>
/// One part of a piece of music: an instrument and the steps it plays. The steps repeat until they fill the
/// loop; each lasts <see cref="StepLength"/> of the music's steps (a pad that changes chord every bar has one
/// step a bar).
/// </summary>
public sealed record MusicTrack
{
    /// <summary>The part's name, for messages.</summary>
    public string Name { get; init; } = "track";

    /// <summary>The sound of one hit or note. Its voices are written at <see cref="Root"/>; a note transposes them all.</summary>
    public SoundRecipe Instrument { get; init; } = new();

    /// <summary>The pitch in Hz at which <see cref="Instrument"/> is written; a note of this pitch plays it as written.</summary>
    public float Root { get; init; } = 440f;

    /// <summary>Gain of the part in the mix.</summary>
    public float Volume { get; init; } = 1f;

    /// <summary>The music's steps one step of this part lasts, at least 1.</summary>
    public int StepLength { get; init; } = 1;

    /// <summary>The steps, repeated through the loop; the first may not be a hold.</summary>
    public IReadOnlyList<PatternStep> Steps { get; init; } = [];
}
