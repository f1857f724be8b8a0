namespace Hunker.Engine.Audio.Synthesis;

/// <summary>
/// A looping piece of music for the sequencer: a tempo and a grid of steps (<see cref="StepsPerBeat"/> to a
/// beat, <see cref="BeatsPerBar"/> to a bar, <see cref="Bars"/> bars to the loop) on which the tracks play. The
/// loop is seamless: whatever rings past its end (a release, the room tail) is heard again at its start.
/// </summary>
public sealed record MusicRecipe
{
    /// <summary>Beats per minute.</summary>
    public float Tempo { get; init; } = 100f;

    /// <summary>Beats to a bar.</summary>
    public int BeatsPerBar { get; init; } = 4;

    /// <summary>Steps to a beat (4 makes each step a sixteenth note).</summary>
    public int StepsPerBeat { get; init; } = 4;

    /// <summary>Bars in the loop.</summary>
    public int Bars { get; init; } = 4;

    /// <summary>Peak of the finished loop, above 0 and at most 1.</summary>
    public float Level { get; init; } = 0.8f;

    /// <summary>The parts, at least one.</summary>
    public IReadOnlyList<MusicTrack> Tracks { get; init; } = [];

    /// <summary>Optional repeats of the whole mix.</summary>
    public EchoSettings? Echo { get; init; }

    /// <summary>Optional room tail of the whole mix.</summary>
    public ReverbSettings? Reverb { get; init; }

    /// <summary>Steps in the loop.</summary>
    public int LoopSteps => Bars * BeatsPerBar * StepsPerBeat;

    /// <summary>Seconds one step lasts.</summary>
    public double StepSeconds => 60.0 / (Tempo * StepsPerBeat);

    /// <summary>Seconds the loop lasts.</summary>
    public double LoopSeconds => LoopSteps * StepSeconds;
}
