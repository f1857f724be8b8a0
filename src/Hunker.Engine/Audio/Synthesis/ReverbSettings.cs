namespace Hunker.Engine.Audio.Synthesis;

/// <summary>A short reverberation tail: the space the sound is heard in.</summary>
public sealed record ReverbSettings
{
    /// <summary>Room size, 0.1 (a small room, dense early reflections) to 1 (a hall).</summary>
    public float Size { get; init; } = 0.5f;

    /// <summary>Seconds for the tail to fall by 60 dB.</summary>
    public float Decay { get; init; } = 1f;

    /// <summary>How quickly high frequencies die in the tail, 0 (bright) to 1 (dark).</summary>
    public float Damping { get; init; } = 0.3f;

    /// <summary>Loudness of the tail relative to the sound, 0 to 1.</summary>
    public float Mix { get; init; } = 0.2f;
}
