namespace Hunker.Engine.Audio.Synthesis;

/// <summary>
/// Repeats of the sound, each <see cref="Delay"/> seconds after the last and <see cref="Feedback"/> times as
/// loud, and darker by <see cref="Damping"/>: a shot echoing off distant walls.
/// </summary>
public sealed record EchoSettings
{
    /// <summary>Seconds between repeats.</summary>
    public float Delay { get; init; } = 0.25f;

    /// <summary>Loudness of each repeat relative to the one before, 0 to 0.9.</summary>
    public float Feedback { get; init; } = 0.3f;

    /// <summary>Loudness of the first repeat relative to the sound, 0 to 1.</summary>
    public float Mix { get; init; } = 0.3f;

    /// <summary>How much of the highs each repeat loses, 0 (none: a hard slap) to 1 (a dull rumble).</summary>
    public float Damping { get; init; }
}
