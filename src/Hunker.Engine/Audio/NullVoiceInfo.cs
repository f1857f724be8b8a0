namespace Hunker.Engine.Audio;

/// <summary>The state of one live voice of a <see cref="NullAudioDevice"/>, for tests.</summary>
/// <param name="Clip">The clip playing.</param>
/// <param name="Position">Seconds into the clip.</param>
/// <param name="Volume">The voice's own volume (before the master volume).</param>
/// <param name="Pitch">Playback-rate multiplier.</param>
/// <param name="Loop">Whether it loops.</param>
/// <param name="Paused">Whether it is paused by itself (the global pause is separate).</param>
/// <param name="Pan">Where it sits between the speakers: −1 left, 0 centre, +1 right.</param>
public readonly record struct NullVoiceInfo(AudioClip Clip, float Position, float Volume, float Pitch, bool Loop, bool Paused, float Pan = 0f);
